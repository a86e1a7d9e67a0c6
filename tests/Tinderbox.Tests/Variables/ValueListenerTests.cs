/*
 * Checks the components that react to variable assets: a comparator, text labels, a bool listener
 * and an object activator. Tests create variables with Var, attach a component and fill its
 * fields, then run a frame so that it starts and takes in the current value. Later assignments to
 * v drive the component, and the tests read the result from recorded calls, label text, active
 * flags or callback counts. Fields have to be set before that first frame, or before the object is
 * activated.
 */
using Engine;
using Engine.UI;
using Tinderbox.Variables;

namespace Tinderbox.Tests.Variables;

public sealed class ValueListenerTests : LoopFixture
{
    private static T Var<T>(string name) where T : DataAsset, new() => DataAsset.Create<T>(name);

    /// <summary>
    /// Builds a comparator with a variable on the left and a constant on the right. Its responses
    /// append "true" or "false" to calls, so a test can see how often and in what order they ran.
    /// </summary>
    private IntComparator Comparator(IntComparator.Comparator op, IntVariable lhs, List<string> calls, int rhs = 0)
    {
        var go = new GameObject("cmp");
        var c = go.AddComponent<IntComparator>();
        c.comparator = op;
        c.isLhsScriptable = true;
        c.lhsScriptable = lhs;
        c.rhsInt = rhs;
        c.onTrue.AddCallback(() => calls.Add("true"));
        c.onFalse.AddCallback(() => calls.Add("false"));
        return c;
    }

    [Fact]
    public void Comparator_RunsResponsesOnlyOnEdgesOfTheResult()
    {
        var lhs = Var<IntVariable>("lhs");
        var calls = new List<string>();
        Comparator(IntComparator.Comparator.Greater, lhs, calls);
        Frames(2);
        Assert.Empty(calls); // 0 > 0 is false, the same as the starting result
        lhs.v = 1;
        // 1 and 2 are both greater than 0, so the second assignment leaves the result at true and
        // adds no response. In the same way, 0 and -3 below give a single "false".
        lhs.v = 2;
        Frames(1);
        Assert.Equal(new[] { "true" }, calls);
        lhs.v = 0;
        lhs.v = -3;
        Frames(1);
        Assert.Equal(new[] { "true", "false" }, calls);
    }

    [Fact]
    public void Comparator_WithAResultVariable_WritesItInsteadOfRunningResponses()
    {
        var lhs = Var<IntVariable>("lhs");
        var result = Var<BoolVariable>("result");
        int writes = 0;
        result.AddOnChangeCallback(() => writes++);
        var calls = new List<string>();
        var c = Comparator(IntComparator.Comparator.LowerOrEqual, lhs, calls, rhs: 5);
        // Set after the helper returns but still before the first frame, so the first evaluation
        // already goes to the variable.
        c.isResultScriptable = true;
        c.resultScriptable = result;
        Frames(2);
        Assert.True(result.v);
        lhs.v = 3;
        lhs.v = 6;
        Frames(1);
        Assert.False(result.v);
        // The first write is true, from 0 <= 5. Assigning 3 keeps the result and writes nothing; 6
        // turns it false, which is the second write.
        Assert.Equal(2, writes);
        Assert.Empty(calls);
    }

    [Theory]
    [InlineData(IntComparator.Comparator.Greater, 2, 1, true)]
    [InlineData(IntComparator.Comparator.Greater, 1, 1, false)]
    [InlineData(IntComparator.Comparator.GreaterOrEqual, 1, 1, true)]
    [InlineData(IntComparator.Comparator.Lower, 1, 1, false)]
    [InlineData(IntComparator.Comparator.Lower, 0, 1, true)]
    [InlineData(IntComparator.Comparator.LowerOrEqual, 1, 1, true)]
    [InlineData(IntComparator.Comparator.LowerOrEqual, 2, 1, false)]
    [InlineData(IntComparator.Comparator.Equal, 1, 1, true)]
    [InlineData(IntComparator.Comparator.NotEqual, 1, 1, false)]
    [InlineData(IntComparator.Comparator.NotEqual, -1, 1, true)]
    public void Comparator_Table(IntComparator.Comparator op, int lhs, int rhs, bool expected)
    {
        var c = new GameObject("cmp").AddComponent<IntComparator>();
        c.comparator = op;
        c.lhsInt = lhs;
        c.rhsInt = rhs;
        // No frame runs here, so the test loads the two constants itself before calling Compare.
        c.SetLhs();
        c.SetRhs();
        Assert.Equal(expected, c.Compare());
    }

    [Fact]
    public void Comparator_OutsideItsOperations_IsAnOutOfRangeError()
    {
        var c = new GameObject("cmp").AddComponent<IntComparator>();
        // C# lets any integer be cast to an enum, so an undefined operation can reach Compare. It
        // must throw and name the field rather than return some default result.
        c.comparator = (IntComparator.Comparator)6;
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => c.Compare());
        Assert.Equal("comparator", ex.ParamName);
    }

    /// <summary>
    /// With 7 in the variable, the offset gives 7 + 3 = 10 and the multiple 7 * 3 = 21. When both
    /// are switched on the result is 10, not 30, so the multiple is skipped rather than applied
    /// after the offset.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Lv 10")]   // offset wins over multiply
    [InlineData(false, true, "Lv 21")]
    [InlineData(false, false, "Lv 7")]
    public void IntLabel_AppliesTheOffsetBeforeAnyMultiple(bool offset, bool multiply, string expected)
    {
        var level = Var<IntVariable>("level");
        level.v = 7;
        var go = new GameObject("label");
        var text = go.AddComponent<TextMeshProUGUI>();
        var l = go.AddComponent<IntTMPTextListener>();
        l.variable = level;
        l.prefix = "Lv ";
        l.isValueOffset = offset;
        l.valueOffset = 3;
        l.isValueMultiplied = multiply;
        l.multiple = 3;
        Frames(1);
        Assert.Equal(expected, text.Text);
    }

    [Theory]
    [InlineData(7, "", "", "7")]
    [InlineData(12, "x", " coins", "x12 coins")]
    [InlineData(1234, "", "!", "1234!")]
    [InlineData(-5, "", "", "-5")]
    public void IntLabel_ShowsPrefixNumberAndSuffix_InAndBeyondTheNumbersItKeeps(int value, string prefix, string suffix, string expected)
    {
        var count = Var<IntVariable>("count");
        // Assigned before the label exists, so the text must come from the label's own first read,
        // not from a change callback.
        count.v = value;
        var go = new GameObject("label");
        var text = go.AddComponent<TextMeshProUGUI>();
        var l = go.AddComponent<IntTMPTextListener>();
        l.variable = count;
        l.prefix = prefix;
        l.suffix = suffix;
        Frames(1);
        Assert.Equal(expected, text.Text);
    }

    [Fact]
    public void Labels_FollowTheirVariables_OnlyWhenAutoUpdating()
    {
        var count = Var<IntVariable>("count");
        var name = Var<StringVariable>("name");
        var go = new GameObject("labels");
        var intText = go.AddComponent<TextMeshProUGUI>();
        // autoUpdateOnChange is left at its default here, and the assertions below show that this
        // label follows its variable.
        go.AddComponent<IntTMPTextListener>().variable = count;
        var other = new GameObject("string");
        var stringText = other.AddComponent<TextMeshProUGUI>();
        var s = other.AddComponent<StringTMPTextListener>();
        s.variable = name;
        s.prefix = "<";
        s.suffix = ">";
        s.autoUpdateOnChange = false;
        name.v = "Docks";
        Frames(1);
        count.v = 4;
        name.v = "Harbour";
        // No frame runs between the assignments and these checks: the int label updates during the
        // assignment itself, while the string label keeps its first text until SetText is called.
        Assert.Equal("4", intText.Text);
        Assert.Equal("<Docks>", stringText.Text);
        s.SetText();
        Assert.Equal("<Harbour>", stringText.Text);
    }

    [Theory]
    [InlineData("int")]
    [InlineData("string")]
    [InlineData("state")]
    public void Labels_LeaveTheirVariable_WhenDestroyed(string kind)
    {
        var go = new GameObject("label");
        go.AddComponent<TextMeshProUGUI>();
        // An assignment expression yields the assigned variable, so each arm both wires up the
        // label and hands back the asset whose callbacks are counted.
        RegistrableScriptableObject source = kind switch
        {
            "int" => go.AddComponent<IntTMPTextListener>().variable = Var<IntVariable>("count"),
            "string" => go.AddComponent<StringTMPTextListener>().variable = Var<StringVariable>("name"),
            _ => go.AddComponent<GameStateTMPTextListener>().gameState = Var<GameStateVariable>("state"),
        };
        Frames(1);
        Assert.Equal(1, source.OnChangeCallbackCount);
        EngineObject.Destroy(go);
        // The count is read after another frame, which gives the destruction time to take effect.
        // A callback left behind would keep the variable calling into a destroyed label.
        Frames(1);
        Assert.Equal(0, source.OnChangeCallbackCount);
    }

    [Fact]
    public void BoolListener_RunsOnEveryAssignmentWhileEnabled_WithItsLogLines()
    {
        var flag = Var<BoolVariable>("flag");
        var go = new GameObject("listener");
        var l = go.AddComponent<BoolVariableListener>();
        l.variable = flag;
        l.logOnChange = true;
        var calls = new List<string>();
        l.onTrue.AddCallback(() => calls.Add("on"));
        l.onFalse.AddCallback(() => calls.Add("off"));
        go.SetActive(false);
        // Switching the object off and on must not register the listener twice; three assignments
        // below give exactly three calls.
        go.SetActive(true);
        flag.v = true;
        // Assigning true again runs onTrue again, whereas the comparator responds only when its
        // result changes.
        flag.v = true;
        flag.v = false;
        Frames(1);
        Assert.Equal(new[] { "on", "on", "off" }, calls);
        Assert.Equal(new[] { "onTrue Called", "onTrue Called", "onFalse called" }, Infos());
        l.Enabled = false;
        flag.v = true;
        Frames(1);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Activator_ShowsTheFirstNObjects()
    {
        var n = Var<IntVariable>("stars");
        n.v = 2;
        var objects = Enumerable.Range(0, 4).Select(i => new GameObject("star" + i)).ToArray();
        var row = new GameObject("row");
        // Kept inactive while the component is added, so its objects and variable are in place
        // before it first becomes active.
        row.SetActive(false);
        var a = row.AddComponent<IntVariableGameObjectActivator>();
        a.gameObjects = objects;
        a.variable = n;
        row.SetActive(true);
        Frames(1);
        Assert.Equal(new[] { true, true, false, false }, objects.Select(o => o.ActiveSelf));
        n.v = 0;
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
        // 9 exceeds the four objects, so all are shown and the count must not be used as an index
        // past the end. Both later assignments take effect without a frame.
        n.v = 9;
        Assert.All(objects, o => Assert.True(o.ActiveSelf));
    }
}
