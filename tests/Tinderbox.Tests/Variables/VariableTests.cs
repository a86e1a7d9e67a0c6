/*
 * Checks the base behaviour of variables: what an assignment does and in which order, how the
 * enable step picks a value, how stored and constant variables differ, and how change callbacks
 * and operators work. Make sets fields on a disabled asset and then runs its enable step, which
 * itself assigns through the setter. Saves, log lines and notices from enabling can therefore
 * already exist when a test begins, and several tests clear them or take a baseline first.
 */
using System.Numerics;
using Engine;
using Tinderbox.Tests.Support;
using Tinderbox.Utils;
using Tinderbox.Variables;

namespace Tinderbox.Tests.Variables;

public sealed class VariableTests : LoopFixture
{
    /// <summary>
    /// Counts Save calls and still passes them on, so the real store is written as usual.
    /// </summary>
    private sealed class CountingIntVariable : IntVariable
    {
        public int Saves;

        public override void Save()
        {
            Saves++;
            base.Save();
        }
    }

    /// <summary>
    /// Fields such as isPlayerPref, isConstant and initialValue must be set by the author callback,
    /// because RunEnable acts on them at once.
    /// </summary>
    private static T Make<T>(string name, Action<T>? author = null) where T : DataAsset, new()
    {
        var asset = DataAsset.CreateDisabled<T>(name);
        author?.Invoke(asset);
        asset.RunEnable();
        return asset;
    }

    [Fact]
    public void Assignment_OfTheSameValue_NotifiesAndSavesEveryTime()
    {
        var v = Make<CountingIntVariable>("steps", a => a.isPlayerPref = true);
        int calls = 0;
        v.AddOnChangeCallback(() => calls++);
        // Enabling a stored variable already saves, so only the difference from this baseline
        // belongs to the two assignments.
        int savesAtEnable = v.Saves;
        v.v = 4;
        v.v = 4;
        Assert.Equal(2, calls);
        Assert.Equal(2, v.Saves - savesAtEnable);
        // The second assignment records 4 as the previous value, so even an unchanged value passes
        // through the whole setter.
        Assert.Equal(4, v.PreviousValue);
    }

    // Records what the store step sees, so the order of the setter's steps shows.
    private sealed class StepIntVariable : IntVariable
    {
        public readonly List<string> Steps = new();
        /// <summary>
        /// Starts as a harmless function returning 0 because Save already runs inside Make, before
        /// the test can supply the real counter.
        /// </summary>
        public Func<int> LogCount = () => 0;

        public override void Save()
        {
            // Recorded before base.Save, so the line shows the state on reaching the store step:
            // value and previous value are already updated and the log line is already written.
            Steps.Add($"save prev={PreviousValue} value={value} logs={LogCount()}");
            base.Save();
        }
    }

    [Fact]
    public void Setter_KeepsPreviousThenLogsThenSavesThenNotifies()
    {
        var v = Make<StepIntVariable>("score", a => { a.isPlayerPref = true; a.debugChange = true; });
        v.LogCount = () => Capture.Entries.Count;
        // Drops the lines logged while enabling, so logs=1 below can only mean the setter's own
        // line. Steps is cleared for the same reason.
        Capture.Clear();
        // Reading the store inside the callback shows that saving is finished by the time
        // listeners hear of the change, and -1 would reveal a missing key.
        v.AddOnChangeCallback(() => v.Steps.Add($"notify stored={EncryptedPlayerPrefs.GetInt("score", -1)} logs={Capture.Entries.Count}"));
        v.Steps.Clear();
        v.v = 5;
        Assert.Equal(["save prev=0 value=5 logs=1", "notify stored=5 logs=1"], v.Steps);
        var entry = Assert.Single(Capture.Entries);
        Assert.Equal(LogLevel.Info, entry.Level);
        Assert.Equal("score is set to : 5", entry.Message);
        Assert.Same(v, entry.Context);
    }

    [Fact]
    public void Setter_OutsideARunningGame_OnlyChangesTheValue()
    {
        // Ending the loop puts the variable outside a running game. It is built with new because
        // there is no enable step to run, and debugChange and isPlayerPref are on to show that
        // neither has an effect.
        Loop.Dispose();
        var v = new IntVariable { Name = "tool", isPlayerPref = true, debugChange = true };
        int calls = 0;
        v.AddOnChangeCallback(() => calls++);
        v.v = 4;
        // No store to save to and nobody told; a save would have thrown without a loop.
        Assert.Equal((4, 0, 0), (v.v, v.PreviousValue, calls));
    }

    /// <summary>
    /// Three writes are refused and logged: the enable step's assignment of initialValue 0, then v
    /// = 3, then Add(1). The authored 7 survives because the refusal comes before the value or the
    /// previous value is touched.
    /// </summary>
    [Fact]
    public void ConstantVariable_KeepsItsAuthoredValue_AtEnableAndAfter()
    {
        var v = Make<IntVariable>("lanes", a => { a.isConstant = true; a.value = 7; a.initialValue = 0; a.debugChange = true; });
        int calls = 0;
        v.AddOnChangeCallback(() => calls++);
        v.v = 3;
        v.Add(1);
        Assert.Equal(7, v.v);
        Assert.Equal(0, v.PreviousValue); // the refused writes did not record 7 as a previous value
        Assert.Equal(0, calls);
        Assert.All(Capture.Entries, e => Assert.Same(v, e.Context));
        Assert.Equal(Enumerable.Repeat("lanes is constant and cannot be modified", 3), Infos());
    }

    /// <summary>
    /// The log line depends on debugChange, so without it a caller gets no sign that the write was
    /// dropped.
    /// </summary>
    [Fact]
    public void ConstantVariable_RefusesSilently_WithoutDebugChange()
    {
        var v = Make<IntVariable>("lanes", a => { a.isConstant = true; a.value = 7; });
        v.v = 3;
        Assert.Equal(7, v.v);
        Assert.Empty(Capture.Entries);
    }

    [Fact]
    public void EnableStep_AssignsInitialValue_ThroughTheSetter()
    {
        var v = Make<IntVariable>("count", a => { a.initialValue = 3; a.value = 9; a.debugChange = true; });
        Assert.Equal(3, v.v);
        // The authored 9 turns up as the previous value because enabling replaces it with an
        // ordinary assignment.
        Assert.Equal(9, v.PreviousValue);
        Assert.Equal(["count is set to : 3"], Infos());
    }

    /// <summary>
    /// The three numbers differ so that the winner is visible: defaultValue 1 beats both
    /// initialValue 5 and the authored value 3 once isPlayerPref is on.
    /// </summary>
    [Fact]
    public void StoredVariable_WithEmptyStore_TakesDefault_AndWritesItBack()
    {
        var v = Make<IntVariable>("playerLevel", a => { a.isPlayerPref = true; a.defaultValue = 1; a.initialValue = 5; a.value = 3; });
        Assert.Equal(1, v.v);
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("playerLevel", -1));
        // Assigned twice (load, then the loaded value again), so the previous value is the loaded one.
        Assert.Equal(1, v.PreviousValue);
    }

    [Fact]
    public void StoredVariable_TakesStoreContent_AssignsTwice_AndPreviousValueIsTheLoadedOne()
    {
        EncryptedPlayerPrefs.SetInt("playerLevel", 9);
        int calls = 0;
        var v = Make<CountingIntVariable>("playerLevel", a =>
        {
            (a.isPlayerPref, a.defaultValue, a.value, a.debugChange) = (true, 1, 3, true);
            // Registered before RunEnable, so this callback also hears the assignments made while
            // enabling.
            a.AddOnChangeCallback(() => calls++);
        });
        Assert.Equal(9, v.v);
        // The first assignment replaces the authored 3 with 9, and the second replaces 9 with 9,
        // so the previous value ends as 9 and not 3. Each pass logs, saves and notifies once.
        Assert.Equal(9, v.PreviousValue);
        Assert.Equal(["playerLevel is set to : 9", "playerLevel is set to : 9"], Infos());
        Assert.Equal((2, 2), (v.Saves, calls));
        Assert.Equal(9, EncryptedPlayerPrefs.GetInt("playerLevel", -1));
    }

    [Fact]
    public void StoredVariable_WithTamperedStore_TakesDefault()
    {
        EncryptedPlayerPrefs.SetInt("coins", 50);
        // Writing through plain PlayerPrefs changes the number without going through the encrypted
        // wrapper, so 5000 is rejected. The variable takes its default 2, and the store is then
        // overwritten with it.
        PlayerPrefs.SetInt("coins", 5000);
        var v = Make<IntVariable>("coins", a => { a.isPlayerPref = true; a.defaultValue = 2; });
        Assert.Equal(2, v.v);
        Assert.Equal(2, EncryptedPlayerPrefs.GetInt("coins", -1));
    }

    [Fact]
    public void StoredFloatBoolAndString_RoundTripThroughTheStore()
    {
        var f = Make<FloatVariable>("volume", a => { a.isPlayerPref = true; a.defaultValue = 0.75f; });
        var b = Make<BoolVariable>("sound", a => { a.isPlayerPref = true; a.defaultValue = true; });
        var s = Make<StringVariable>("levelName", a => { a.isPlayerPref = true; a.defaultValue = "Intro"; });
        Assert.Equal((0.75f, true, "Intro"), (f.v, b.v, s.v));
        f.v = 0.25f;
        b.Toggle();
        s.v = "Docks";
        // Each fallback passed here differs from the expected value, so a missing key would fail
        // the test instead of passing by chance.
        Assert.Equal(0.25f, EncryptedPlayerPrefs.GetFloat("volume", -1f));
        Assert.False(EncryptedPlayerPrefs.GetBool("sound", true));
        Assert.Equal("Docks", EncryptedPlayerPrefs.GetString("levelName", "?"));
    }

    /// <summary>
    /// The flag makes the enable step try the store and skip initialValue. This type has no stored
    /// form, so it ends at zero and not at One, and later assignments create no key.
    /// </summary>
    [Fact]
    public void StoredFlag_OnTypeWithoutStore_AssignsZero_AndWritesNothing()
    {
        var v = Make<Vector3Variable>("spot", a => { a.isPlayerPref = true; a.initialValue = Vector3.One; a.value = Vector3.One; });
        Assert.Equal(Vector3.Zero, v.v);
        v.v = new Vector3(1, 2, 3);
        Assert.False(PlayerPrefs.HasKey("spot"));
    }

    [Fact]
    public void Callbacks_RunInRegistrationOrder_AndRemoveTakesTheMostRecentDuplicate()
    {
        var v = Make<IntVariable>("x");
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        v.AddOnChangeCallback(a);
        v.AddOnChangeCallback(b);
        v.AddOnChangeCallback(a);
        v.v = 1;
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        // Taking the last "a" out of a, b, a leaves a, b, while taking the first would have left
        // b, a. Removing a callback that was never added changes nothing.
        v.RemoveOnChangeCallback(a);
        v.RemoveOnChangeCallback(() => calls.Add("never added"));
        v.v = 2;
        Assert.Equal(["a", "b"], calls);

        calls.Clear();
        v.RemoveOnChangeCallback(a);
        // The second removal finds no "a" left and must pass without an error.
        v.RemoveOnChangeCallback(a);
        v.v = 3;
        Assert.Equal(["b"], calls);
    }

    /// <summary>
    /// Each mention of receiver.Hit makes a new delegate object, so removal has to compare target
    /// and method, not reference. A different Counter's Hit is not equal, so it stays and the count
    /// ends at 1.
    /// </summary>
    [Fact]
    public void Callbacks_FromTheSameReceiverAndOperation_CompareEqual()
    {
        var v = Make<IntVariable>("x");
        var receiver = new Counter();
        v.AddOnChangeCallback(receiver.Hit);
        v.RemoveOnChangeCallback(receiver.Hit);
        v.AddOnChangeCallback(new Counter().Hit);
        v.RemoveOnChangeCallback(receiver.Hit);
        v.v = 1;
        Assert.Equal(0, receiver.Count);
        Assert.Equal(1, v.OnChangeCallbackCount);
    }

    private sealed class Counter
    {
        public int Count;

        public void Hit() => Count++;
    }

    [Fact]
    public void ThrowingCallback_StopsTheRest_AndReachesTheAssigner()
    {
        var v = Make<IntVariable>("x");
        var calls = new List<string>();
        v.AddOnChangeCallback(() => calls.Add("first"));
        v.AddOnChangeCallback(() => throw new InvalidOperationException("boom"));
        v.AddOnChangeCallback(() => calls.Add("third"));
        // The exception passes through the setter to the assigning code. The value is already 2 by
        // then and is not rolled back, and the callbacks after the throwing one are skipped.
        var ex = Assert.Throws<InvalidOperationException>(() => v.v = 2);
        Assert.Equal("boom", ex.Message);
        Assert.Equal(["first"], calls);
        Assert.Equal(2, v.v);
    }

    /// <summary>
    /// The first assignment runs "self", which removes itself during the notification, and must
    /// still reach "next". The second then runs "next" alone.
    /// </summary>
    [Fact]
    public void CallbackThatRemovesItself_DoesNotSkipTheNextOne()
    {
        var v = Make<IntVariable>("x");
        var calls = new List<string>();
        Action? self = null;
        self = () => { calls.Add("self"); v.RemoveOnChangeCallback(self!); };
        v.AddOnChangeCallback(self);
        v.AddOnChangeCallback(() => calls.Add("next"));
        v.v = 1;
        v.v = 2;
        Assert.Equal(["self", "next", "next"], calls);
    }

    public static TheoryData<string, int, int, int, int> IntOperators => new()
    {
        // operation, a, b, expected result, expected a afterwards
        { "++", 5, 0, 6, 6 },
        { "--", 5, 0, 4, 4 },
        { "unary -", 5, 0, -5, -5 },
        { "unary +", 5, 0, 5, 5 },
        { "a + b", 5, 3, 8, 5 },
        { "a - b", 5, 3, 2, 5 },
        { "Add(-1)", 0, 0, -1, -1 },
    };

    [Theory]
    [MemberData(nameof(IntOperators))]
    public void IntVariable_Operators(string op, int av, int bv, int expected, int aAfter)
    {
        var a = Make<IntVariable>("a", x => x.initialValue = av);
        var b = Make<IntVariable>("b", x => x.initialValue = bv);
        int notified = 0;
        a.AddOnChangeCallback(() => notified++);
        // ++x and --x reassign their operand, so they work on a second reference while a stays
        // available for checking.
        var x = a;
        // Increment, decrement and unary minus change a itself and return it, which surprises in
        // an expression such as -a. Unary plus returns a untouched, and only binary + and - build
        // a new variable.
        IntVariable result = op switch
        {
            "++" => ++x,
            "--" => --x,
            "unary -" => -a,
            "unary +" => +a,
            "a + b" => a + b,
            "a - b" => a - b,
            _ => Do(() => a.Add(-1), a),
        };
        Assert.Equal(expected, result.v);
        Assert.Equal(aAfter, a.v);
        Assert.Equal(bv, b.v);
        bool makesNew = op is "a + b" or "a - b";
        Assert.Equal(makesNew, !ReferenceEquals(result, a));
        // A notice is expected only where a was assigned, so the two binary operators and unary
        // plus expect 0 and the others 1.
        Assert.Equal(makesNew || op == "unary +" ? 0 : 1, notified);
        // The result of a + b or a - b is a loose variable: neither stored nor constant, and not
        // found among the loop's assets.
        if (makesNew)
        {
            Assert.Equal("", result.Name);
            Assert.False(result.isPlayerPref || result.isConstant);
            Assert.Null(Loop.Assets.Find<IntVariable>(""));
        }
    }

    /// <summary>
    /// These fractions are exact in binary, so the results can be compared without a tolerance.
    /// </summary>
    public static TheoryData<string, float, float, float, float> FloatOperators => new()
    {
        { "++", 1.5f, 0f, 2.5f, 2.5f },
        { "--", 1.5f, 0f, 0.5f, 0.5f },
        { "unary -", 1.5f, 0f, -1.5f, -1.5f },
        { "unary +", 1.5f, 0f, 1.5f, 1.5f },
        { "a + b", 1.5f, 0.25f, 1.75f, 1.5f },
        { "a - b", 1.5f, 0.25f, 1.25f, 1.5f },
        { "Add(-2)", 1.5f, 0f, -0.5f, -0.5f },
    };

    [Theory]
    [MemberData(nameof(FloatOperators))]
    public void FloatVariable_Operators(string op, float av, float bv, float expected, float aAfter)
    {
        var a = Make<FloatVariable>("a", x => x.initialValue = av);
        var b = Make<FloatVariable>("b", x => x.initialValue = bv);
        var x = a;
        FloatVariable result = op switch
        {
            "++" => ++x,
            "--" => --x,
            "unary -" => -a,
            "unary +" => +a,
            "a + b" => a + b,
            "a - b" => a - b,
            _ => Do(() => a.Add(-2f), a),
        };
        Assert.Equal(expected, result.v);
        Assert.Equal(aAfter, a.v);
        Assert.Equal(bv, b.v);
    }

    /// <summary>
    /// Add returns nothing, so this wraps the call into an expression that can stand as a switch
    /// arm.
    /// </summary>
    private static T Do<T>(Action action, T result)
    {
        action();
        return result;
    }

    [Fact]
    public void VectorVariables_TakeTheWorldPositionOfATransform()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 1, 1);
        var v2 = Make<Vector2Variable>("v2");
        var v3 = Make<Vector3Variable>("v3");
        v2.SetValFromTransformPos(child.Transform);
        v3.SetValFromTransformPos(child.Transform);
        // World position is parent (1, 2, 3) plus local (1, 1, 1), giving (2, 3, 4), and the
        // two-dimensional variable drops the z. Reading the local position would have given ones.
        Assert.Equal(new Vector2(2, 3), v2.v);
        Assert.Equal(new Vector3(2, 3, 4), v3.v);
    }

    [Fact]
    public void ReferenceToADestroyedSceneObject_ReadsAsEmpty()
    {
        var go = new GameObject("target");
        var gv = Make<GameObjectVariable>("go");
        var tv = Make<TransformVariable>("t");
        gv.v = go;
        tv.v = go.Transform;
        Assert.Same(go, gv.v);
        // Destroyed at once, so no frame is needed before both references, the object and its
        // transform, read as null.
        EngineObject.DestroyImmediate(go);
        Assert.Null(gv.v);
        Assert.Null(tv.v);
    }

    [Fact]
    public void InitialValue_WritesWithoutNotice()
    {
        var v = Make<IntVariable>("x");
        int calls = 0;
        v.AddOnChangeCallback(() => calls++);
        // This property only changes the authored field for a later enable step, so the current
        // value stays 0 and nobody is told.
        v.InitialValue = 4;
        Assert.Equal(4, v.initialValue);
        Assert.Equal(0, v.v);
        Assert.Equal(0, calls);
    }
}
