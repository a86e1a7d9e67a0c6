/*
 * Checks how a single response, a BetterEventEntry, is built from a delegate or an operation name,
 * how its argument slots are filled, and how BetterEvent keeps and runs a list of such entries.
 * Invoke only schedules a call, so the tests invoke, advance the loop with Frames, and then read
 * the strings that Recorder components put in Calls. Mistakes in building an entry throw straight
 * away, while a call that throws when it runs ends up in Capture.
 */
using Engine;
using Tinderbox.Events;
using Tinderbox.Tests.Support;

namespace Tinderbox.Tests.Events;

public sealed class BetterEventEntryTests : LoopFixture
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so no recorded calls carry over
    /// from one case to the next. Recorded strings start with the object's name, hence "target" in
    /// the expected values.
    /// </summary>
    private readonly Recorder _target = new GameObject("target").AddComponent<Recorder>();

    /// <summary>
    /// The first string picks an arm of the switch in the test below, so the two must be kept in
    /// step: a label the switch does not know falls through to the slot case. The second is the
    /// expected start of the message.
    /// </summary>
    public static TheoryData<string, string> BadEntries => new()
    {
        { "unknown operation", "Recorder has no public operation 'Jump'." },
        { "argument count", "Recorder.Say takes 1 argument(s), not 2." },
        { "argument type", "Argument 0 of Recorder.Score must be a Int32, not a String." },
        { "by reference", "Recorder.Bump has parameters a response cannot pass (by reference or pointers)." },
        { "delegate argument count", "Recorder.Say takes 1 argument(s), not 0." },
        { "delegate argument type", "Argument 0 of Recorder.Say must be a String, not a Int32." },
        { "combined delegates", "A response calls one operation, but 2 were combined into this delegate." },
        { "slot out of range", "Recorder.Say takes 1 argument(s); there is no argument 1." },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void BuildingAnEntry_WithBadArguments_FailsAtOnceNamingTypeAndOperation(string what, string message)
    {
        // Each case is wrapped in a delegate so that the exception is thrown inside the assertion.
        // The "argument type" case passes two values because Score takes two; with one, the
        // argument count would already be wrong.
        Action build = what switch
        {
            "unknown operation" => () => BetterEventEntry.CreateByName(_target, "Jump"),
            "argument count" => () => BetterEventEntry.CreateByName(_target, "Say", "a", "b"),
            "argument type" => () => BetterEventEntry.CreateByName(_target, "Score", "five", "x"),
            "by reference" => () => BetterEventEntry.CreateByName(_target, "Bump", 1),
            "delegate argument count" => () => BetterEventEntry.Create((Action<string>)_target.Say),
            "delegate argument type" => () => BetterEventEntry.Create((Action<string>)_target.Say, 3),
            "combined delegates" => () => _ = new BetterEventEntry((Action)_target.Hit + _target.Hit),
            _ => () => new BetterEventEntry((Action<string>)_target.Say).SetArgument(1, "x"),
        };
        // ThrowsAny also accepts classes derived from ArgumentException, which Throws would
        // reject.
        var ex = Assert.ThrowsAny<ArgumentException>(build);
        // Only the start is compared, because ArgumentException appends the parameter name to
        // Message when it has one.
        Assert.StartsWith(message, ex.Message);
    }

    [Fact]
    public void CreateByName_PicksTheOverloadThatFitsTheArguments()
    {
        BetterEventEntry.CreateByName(_target, "Take", 4).Invoke();
        BetterEventEntry.CreateByName(_target, "Take", "four").Invoke();
        Frames(1);
        Assert.Equal(["target:int 4", "target:string four"], _target.Calls);
    }

    /// <summary>
    /// Score takes an int and a string, so the entry has two null slots. When the call runs they
    /// become 0 and an empty text, which gives "target:0:".
    /// </summary>
    [Fact]
    public void EntryFromAnOperation_HasOneEmptySlotPerParameter_AndEmptySlotsPassZeroValues()
    {
        var entry = new BetterEventEntry((Action<int, string>)_target.Score);
        Assert.Equal(new object?[2], entry.ParameterValues);
        Assert.Equal(0f, entry.delay);
        entry.Invoke();
        Frames(1);
        Assert.Equal(["target:0:"], _target.Calls);
    }

    /// <summary>
    /// A null argument here means that the slot is left unset, not that null is passed to Create.
    /// </summary>
    public static TheoryData<string, object?, string> OneArgumentResponses => new()
    {
        { "bool", true, "target:bool True" },
        { "bool", null, "target:bool False" },
        { "int", 7, "target:int 7" },
        { "int", null, "target:int 0" },
        { "float", 2.5f, "target:float 2.5" },
        { "string", "hi", "target:string hi" },
        { "string", null, "target:string " },
        { "object", 3, "target:object 3" },
        { "object", null, "target:object null" },
    };

    [Theory]
    [MemberData(nameof(OneArgumentResponses))]
    public void OneArgumentResponse_GetsItsArgument_AndAnEmptySlotPassesTheZeroValue(string type, object? argument, string call)
    {
        // Take is overloaded, so the cast is what selects the int or the string version.
        Delegate operation = type switch
        {
            "bool" => (Action<bool>)_target.Switch,
            "int" => (Action<int>)_target.Take,
            "float" => (Action<float>)_target.Weigh,
            "string" => (Action<string>)_target.Take,
            _ => (Action<object?>)_target.Keep,
        };
        var entry = argument is null ? new BetterEventEntry(operation) : BetterEventEntry.Create(operation, argument);
        entry.Invoke();
        Frames(1);
        Assert.Equal([call], _target.Calls);
        Assert.Empty(Capture.Entries);
    }

    [Fact]
    public void EmptyEntries_DoNothing()
    {
        // Neither entry has an operation. Two frames pass so that a call scheduled by mistake
        // would have had time to run or log.
        new BetterEventEntry().Invoke();
        new BetterEventEntry(null).Invoke();
        Frames(2);
        Assert.Null(new BetterEventEntry().Delegate);
        Assert.Empty(Capture.Entries);
    }

    [Fact]
    public void ArgumentsAreReadWhenTheCallRuns()
    {
        var entry = BetterEventEntry.CreateByName(_target, "Say", "early");
        entry.Invoke();
        // The call is already scheduled here but has not run, so it must still pick up the new
        // value.
        entry.SetArgument(0, "late");
        Frames(1);
        Assert.Equal(["target:late"], _target.Calls);
    }

    [Fact]
    public void FailingCall_IsLoggedWithItsTarget_AndLaterCallsStillRun()
    {
        // The two throwing responses come before Hit, so Hit is recorded only if neither failure
        // stops the rest.
        var ev = new BetterEvent();
        ev.AddCallback(_target.Fail);
        ev.Events!.Add(BetterEventEntry.CreateByName(_target, "FailWith", "with argument"));
        ev.AddCallback(_target.Hit);
        ev.Invoke();
        Frames(1);
        Assert.Equal(["target"], _target.Calls);
        // Assert.All passes on an empty list; the message comparison at the end is what proves
        // that exactly two exceptions were logged.
        Assert.All(Capture.Entries, e => Assert.Equal(LogLevel.Exception, e.Level));
        Assert.All(Capture.Entries, e => Assert.Same(_target, e.Context));
        Assert.Equal(["response failed", "with argument"], Capture.Messages(LogLevel.Exception));
    }

    [Fact]
    public void CallOnATargetDestroyedWhileWaiting_IsSkipped()
    {
        BetterEventEntry.CreateByName(_target, "Say", "x").Invoke();
        // Destroyed after scheduling and before the frame that would run the call. The call must
        // vanish without a log entry.
        EngineObject.DestroyImmediate(_target.GameObject);
        Frames(1);
        Assert.Empty(_target.Calls);
        Assert.Empty(Capture.Entries);
    }

    /// <summary>
    /// Equality covers the target, the operation and the argument values: the last three checks
    /// change one of these each.
    /// </summary>
    [Fact]
    public void EntriesFromTheSameCallback_AreEqual()
    {
        var other = new GameObject("other").AddComponent<Recorder>();
        Assert.Equal(new BetterEventEntry((Action)_target.Hit), new BetterEventEntry((Action)_target.Hit));
        Assert.Equal(new BetterEventEntry((Action)_target.Hit).GetHashCode(), new BetterEventEntry((Action)_target.Hit).GetHashCode());
        Assert.NotEqual(new BetterEventEntry((Action)_target.Hit), new BetterEventEntry((Action)other.Hit));
        Assert.NotEqual(new BetterEventEntry((Action)_target.Hit), new BetterEventEntry((Action)_target.Fail));
        Assert.NotEqual(BetterEventEntry.CreateByName(_target, "Say", "a"), BetterEventEntry.CreateByName(_target, "Say", "b"));
    }

    [Fact]
    public void RemoveCallback_RemovesOnlyTheFirstOfTwo_AndIgnoresUnknownOnes()
    {
        var other = new GameObject("other").AddComponent<Recorder>();
        // Both recorders write into one list, so the order of calls across the two objects can be
        // compared.
        other.Calls = _target.Calls;
        var ev = new BetterEvent();
        // Nothing has been added yet, so removal must also cope with an event that has no entries.
        ev.RemoveCallback(_target.Hit);
        ev.AddCallback(_target.Hit);
        ev.AddCallback(other.Hit);
        ev.AddCallback(_target.Hit);
        // The list is target, other, target. Dropping the first match leaves other, target;
        // dropping the last would leave target, other.
        ev.RemoveCallback(_target.Hit);
        ev.RemoveCallback(_target.Fail);
        Assert.Equal(2, ev.Events!.Count);
        ev.Invoke();
        Frames(1);
        Assert.Equal(["other", "target"], _target.Calls);
    }

    [Fact]
    public void Instantiate_RetargetsResponsesToTheCopy()
    {
        var template = GameObject.CreateTemplate("template");
        var recorder = template.AddComponent<Recorder>();
        var listener = template.AddComponent<IntPEventListenerComponent>();
        var e = DataAsset.Create<IntPEventSO>("score");
        listener.gameEvents = [e];
        // The delegate is bound to the template's own Recorder. Instantiate must bind the copy's
        // delegate to the copy's Recorder, or the raise would show up in recorder.Calls.
        listener.actions.Events = [BetterEventEntry.Create((Action<int, string>)recorder.Score, 0, "me")];

        var copy = EngineObject.Instantiate(template);
        // The new name shows in the recorded string which object ran the call. The payload 3
        // replaces the 0 in the first slot and "me" stays.
        copy.Name = "copy";
        e.Raise(3);
        Frames(1);
        Assert.Equal(["copy:3:me"], copy.GetComponent<Recorder>()!.Calls);
        Assert.Empty(recorder.Calls);
        // Only the copy's listener is subscribed; the one on the template is not.
        Assert.Equal(1, e.ListenerCount);
    }
}
