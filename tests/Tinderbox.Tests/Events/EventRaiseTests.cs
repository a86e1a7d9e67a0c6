/*
 * Exercises event assets with and without a payload: who is subscribed, in what order listeners
 * respond, what is logged, and how a payload gets into the argument slots of the responses. A
 * listener subscribes to its gameEvents when it is enabled and unsubscribes when it is disabled,
 * so the helpers wire it up on an inactive object and activate that last. Raise only schedules the
 * responses, which is why a frame must pass before _calls or a Recorder's Calls is read.
 */
using Engine;
using Tinderbox.Events;
using Tinderbox.Tests.Support;

namespace Tinderbox.Tests.Events;

public sealed class EventRaiseTests : LoopFixture
{
    /// <summary>
    /// Names of the listeners whose callbacks ran, in running order; both helpers write here.
    /// </summary>
    private readonly List<string> _calls = new();

    private SimpleEventListenerComponent Listen(SimpleEventSO e, string name)
    {
        var go = new GameObject(name);
        // The object stays inactive until gameEvents is filled, because activating it is what
        // subscribes the listener to the events in that list.
        go.SetActive(false);
        var l = go.AddComponent<SimpleEventListenerComponent>();
        l.gameEvents = [e];
        l.AddCallback(() => _calls.Add(name));
        go.SetActive(true);
        return l;
    }

    /// <summary>
    /// Same order of steps as Listen. The callback takes no parameters, so it ignores the payload,
    /// and it occupies entry 0 of actions.Events; responses that a test adds afterwards start at
    /// index 1.
    /// </summary>
    private IntPEventListenerComponent ListenInt(IntPEventSO e, string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var l = go.AddComponent<IntPEventListenerComponent>();
        l.gameEvents = [e];
        l.AddCallback(() => _calls.Add(name));
        go.SetActive(true);
        return l;
    }

    /// <summary>
    /// The names are deliberately not in alphabetical order, so sorting by name would fail, and the
    /// second raise shows that the order survives the first.
    /// </summary>
    [Fact]
    public void Listeners_AreInvokedInSubscriptionOrder_OnEveryRaise()
    {
        var e = DataAsset.Create<SimpleEventSO>("stepStart");
        Listen(e, "c");
        Listen(e, "a");
        Listen(e, "b");
        e.Raise();
        Frames(1);
        e.Raise();
        Frames(1);
        Assert.Equal(["c", "a", "b", "c", "a", "b"], _calls);
    }

    [Fact]
    public void ListenerSubscribedTwice_IsInvokedOnce_AndDebugLineIsWrittenEachTime()
    {
        // Created disabled so that debugListener is already set when RunEnable runs.
        var e = DataAsset.CreateDisabled<SimpleEventSO>("photoTaken");
        e.debugListener = true;
        e.RunEnable();
        var l = Listen(e, "cam");
        // Activation has subscribed the listener once; this call and the next try again. That
        // makes three debug lines but one subscription, so one raise gives one "cam".
        e.AddListener(l);
        l.AddGameEvent(e);
        Assert.Equal(1, e.ListenerCount);
        e.Raise();
        Frames(1);
        Assert.Equal(["cam"], _calls);
        Assert.Equal(Enumerable.Repeat("photoTaken listener : " + l, 3), Infos());
        Assert.All(Capture.Entries, entry => Assert.Same(l, entry.Context));
    }

    /// <summary>
    /// Without a payload, or with a null one, the message stops after the two spaces; otherwise "|
    /// value = " and the payload follow.
    /// </summary>
    public static TheoryData<string, string> NoListenerRaises => new()
    {
        { "simple", "[!] Game Event 'levelCompleted'  " },
        { "int 3", "[!] Game Event 'levelCompleted'  | value = 3" },
        { "string null", "[!] Game Event 'levelCompleted'  " },
        { "string", "[!] Game Event 'levelCompleted'  | value = Docks" },
    };

    [Theory]
    [MemberData(nameof(NoListenerRaises))]
    public void Raise_WithoutListeners_OnlyLogs(string kind, string expected)
    {
        switch (kind)
        {
            case "simple": Make<SimpleEventSO>().Raise(); break;
            case "int 3": Make<IntPEventSO>().Raise(3); break;
            case "string null": Make<StringPEventSO>().Raise(null!); break;
            default: Make<StringPEventSO>().Raise("Docks"); break;
        }
        var entry = Assert.Single(Capture.Entries);
        Assert.Equal(LogLevel.Info, entry.Level);
        Assert.Equal(expected, entry.Message);
        Assert.Null(entry.Context);
    }

    /// <summary>
    /// The constraint only promises a DataAsset, which does not give the compiler logOnRaise, so
    /// the flag is set through dynamic. Renaming that member would therefore fail when the test
    /// runs, not when it is built.
    /// </summary>
    private static T Make<T>() where T : DataAsset, new()
    {
        var e = DataAsset.CreateDisabled<T>("levelCompleted");
        ((dynamic)e).logOnRaise = true;
        e.RunEnable();
        return e;
    }

    [Fact]
    public void Raise_WithoutLogOnRaise_LogsNothing()
    {
        // logOnRaise is left at its default, so this also checks that logging is off unless asked
        // for.
        DataAsset.Create<SimpleEventSO>("quiet").Raise();
        DataAsset.Create<IntPEventSO>("quiet").Raise(1);
        Assert.Empty(Capture.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DestroyedListenerBetweenTwoLiveOnes_IsRemovedWithOneWarning(bool payload)
    {
        // The two branches build the same scene with different event types and leave only the
        // event and a way to raise it, so the checks below are shared.
        EngineObject e;
        Action raise;
        if (payload)
        {
            var pe = DataAsset.Create<IntPEventSO>("hit");
            ListenInt(pe, "first");
            var middle = ListenInt(pe, "middle");
            ListenInt(pe, "last");
            // Subscribed while disabled, so destruction does not unsubscribe it.
            middle.Enabled = false;
            middle.AddGameEvent(pe);
            EngineObject.DestroyImmediate(middle.GameObject);
            e = pe;
            raise = () => pe.Raise(2);
        }
        else
        {
            var se = DataAsset.Create<SimpleEventSO>("hit");
            Listen(se, "first");
            var middle = Listen(se, "middle");
            Listen(se, "last");
            middle.Enabled = false;
            middle.AddGameEvent(se);
            EngineObject.DestroyImmediate(middle.GameObject);
            e = se;
            raise = se.Raise;
        }
        // The first raise meets the destroyed listener, drops it and warns. The second finds only
        // the two live ones, so the warning must not appear again, and "last" must run both times
        // although it comes after the destroyed one.
        raise();
        Frames(1);
        raise();
        Frames(1);
        Assert.Equal(["first", "last", "first", "last"], _calls);
        var warning = Assert.Single(Capture.Entries, x => x.Level == LogLevel.Warning);
        Assert.Equal("Event hit had a null listener that has been removed", warning.Message);
        // The simple event gives itself as the log context; the payload event gives none.
        Assert.Same(payload ? null : e, warning.Context);
    }

    [Fact]
    public void Disabling_Unsubscribes_EnablingSubscribesAgain_AndScheduledCallsStillRun()
    {
        var e = DataAsset.Create<SimpleEventSO>("tick");
        var l = Listen(e, "l");
        e.Raise();
        // The response was scheduled by the raise above and has not run yet. Unsubscribing stops
        // later raises but does not cancel that call.
        l.Enabled = false;
        Assert.Equal(0, e.ListenerCount);
        Frames(1);
        Assert.Equal(["l"], _calls);
        // Nobody is subscribed now, so the count of calls stays at one.
        e.Raise();
        Frames(1);
        Assert.Single(_calls);
        l.Enabled = true;
        e.Raise();
        Frames(1);
        Assert.Equal(["l", "l"], _calls);
    }

    [Fact]
    public void RemoveGameEvent_RemovesFirstOccurrence_AndUnsubscribes()
    {
        var e = DataAsset.Create<SimpleEventSO>("a");
        var f = DataAsset.Create<SimpleEventSO>("b");
        var l = Listen(e, "l");
        // The listener is already enabled, so adding an event subscribes it right away; no second
        // activation is needed.
        l.AddGameEvent(f);
        // GetEvents hands out the list itself, not a copy.
        Assert.Same(l.gameEvents, l.GetEvents());
        l.RemoveGameEvent(e);
        Assert.Equal([f], l.GetEvents()!);
        Assert.Equal(0, e.ListenerCount);
        Assert.Equal(1, f.ListenerCount);
        // The event is no longer in the list; removing it again must change nothing and log
        // nothing.
        l.RemoveGameEvent(e);
        Assert.Empty(Capture.Entries);
    }

    [Fact]
    public void AddListener_OfTheWrongClass_IsRefusedWithAClearMessage()
    {
        var e = DataAsset.Create<SimpleEventSO>("start");
        var wrong = new GameObject("x").AddComponent<IntPEventListenerComponent>();
        // AddListener compiles with a listener of another class, so the mismatch can only be
        // caught at run time.
        var ex = Assert.Throws<ArgumentException>(() => e.AddListener(wrong));
        Assert.StartsWith("Event start takes listeners of type SimpleEventListenerComponent, not IntPEventListenerComponent.", ex.Message);
    }

    [Fact]
    public void PayloadListener_WritesThePayloadIntoTheFirstSlot_AndKeepsTheOthers()
    {
        var e = DataAsset.Create<IntPEventSO>("scored");
        var target = new GameObject("board").AddComponent<Recorder>();
        var l = ListenInt(e, "l");
        // Raise(5) must overwrite the 0 and leave "player" alone. Hit has no parameters, so it has
        // no slot to receive the payload and simply runs.
        l.actions.Events!.Add(BetterEventEntry.Create((Action<int, string>)target.Score, 0, "player"));
        l.actions.Events.Add(BetterEventEntry.CreateByName(target, "Hit"));
        e.Raise(5);
        Frames(1);
        Assert.Equal(["board:5:player", "board"], target.Calls);
        Assert.Equal(["l"], _calls);
        // Index 1 is the Score response, since ListenInt put its own callback at index 0. The
        // payload is still in the slot after the call.
        Assert.Equal([5, "player"], l.actions.Events[1].ParameterValues!);

        // Two raises before the deferred call runs both deliver the later payload.
        target.Calls.Clear();
        e.Raise(1);
        e.Raise(2);
        Frames(1);
        Assert.Equal(["board:2:player", "board", "board:2:player", "board"], target.Calls);
    }

    [Fact]
    public void PayloadListener_AfterTheSlotWasSetByHand_DeliversTheNextPayload_AndLeavesTheValueItWasGiven()
    {
        var e = DataAsset.Create<IntPEventSO>("scored");
        var target = new GameObject("board").AddComponent<Recorder>();
        var l = ListenInt(e, "l");
        // Two separate entries for the same operation. Only this one is added to the listener, so
        // payloads reach it and not the other.
        var raised = BetterEventEntry.Create((Action<int>)target.Take, 0);
        var other = BetterEventEntry.Create((Action<int>)target.Take, 0);
        l.actions.Events!.Add(raised);
        e.Raise(5);
        Frames(1);
        // One boxed value handed to two responses: a later raise to one must not write into it.
        object shared = 7;
        raised.SetArgument(0, shared);
        other.SetArgument(0, shared);
        e.Raise(9);
        other.Invoke();
        Frames(1);
        // 5 comes from the first raise. 9 is the second payload, which replaced the 7 set by hand
        // in the first entry. 7 is what the other entry still holds; it would be 9 if the raise
        // had written into the shared box.
        Assert.Equal(["board:int 5", "board:int 9", "board:int 7"], target.Calls);
        Assert.Equal(7, (int)shared);
    }

    [Fact]
    public void PayloadListener_WithAResponseOfAnotherFirstType_LogsAndSkipsIt()
    {
        var e = DataAsset.Create<IntPEventSO>("scored");
        var target = new GameObject("board").AddComponent<Recorder>();
        var l = ListenInt(e, "l");
        // Placed ahead of the listener's own callback, to show that skipping a response that does
        // not fit leaves the later ones running.
        l.actions.Events!.Insert(0, BetterEventEntry.CreateByName(target, "Say", "text"));
        e.Raise(5);
        Frames(1);
        Assert.Empty(target.Calls);
        Assert.Equal(["l"], _calls);
        var error = Assert.Single(Capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // The text before the colon is the listener's name. An int payload cannot go into a string
        // slot, and "text" is not sent in its place.
        Assert.Equal("l: Argument 0 of Recorder.Say must be a String, not a Int32.", error.Message);
        Assert.Same(l, error.Context);
    }

    [Fact]
    public void TypedListener_GameEventsView_CopiesBothWays()
    {
        var a = DataAsset.Create<IntPEventSO>("a");
        var b = DataAsset.Create<IntPEventSO>("b");
        var go = new GameObject("l");
        go.SetActive(false);
        var l = go.AddComponent<IntPEventListenerComponent>();
        l.castedGameEvents = [b, a];
        // Filling castedGameEvents has no effect on GameEvents until OnEventChange copies it over.
        Assert.Empty(l.GameEvents);
        l.OnEventChange();
        Assert.Equal([b, a], l.GameEvents);
        // Copies, not views: changing either list afterwards leaves the other as it was.
        l.castedGameEvents.Clear();
        Assert.Equal([b, a], l.GameEvents);
        var given = new List<IntPEventSO> { a };
        l.GameEvents = given;
        // The setter copied the list, so adding to the given one is not seen. The next line clears
        // what the getter returned, and the event is still there afterwards, so the getter returns
        // a copy too.
        given.Add(b);
        l.GameEvents.Clear();
        Assert.Equal([a], l.GameEvents);
        // Assigned while the object is inactive; activation then subscribes to both events, one
        // listener each.
        l.GameEvents = [b, a];
        go.SetActive(true);
        Assert.Equal((1, 1), (a.ListenerCount, b.ListenerCount));
    }

    [Fact]
    public void Vector3Raisers_SendWorldPositions()
    {
        var e = DataAsset.Create<Vector3PEventSO>("pos");
        var target = new GameObject("fx").AddComponent<Recorder>();
        var go = new GameObject("l");
        go.SetActive(false);
        var l = go.AddComponent<Vector3PEventListenerComponent>();
        l.gameEvents = [e];
        l.actions.Events = [BetterEventEntry.Create((Action<System.Numerics.Vector3>)target.Place, System.Numerics.Vector3.Zero)];
        go.SetActive(true);
        // Nested under a moved and turned parent, so the world position differs from the local one.
        var holder = new GameObject("holder");
        holder.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        holder.Transform.Rotation = Engine.MathUtil.Euler(0, 90, 0);
        var raiser = new GameObject("coin").AddComponent<Vector3PEventPositionRaiser>();
        raiser.Transform.SetParent(holder.Transform, false);
        // The parent's quarter turn about Y takes (1, 2, 3) to (3, 2, -1), and its position adds
        // 10 to x, which gives the world position (13, 2, -1) checked at the end.
        raiser.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        raiser._event = e;
        // The expected text is built from this value and not from round numbers, because the
        // rotation leaves small float errors that would show in the string.
        var world = raiser.Transform.Position;
        Assert.NotEqual(raiser.Transform.LocalPosition, world);
        raiser.Raise();
        Frames(1);
        target.Transform.SetParent(holder.Transform, false);
        target.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, 2);
        var targetWorld = target.Transform.Position;
        // The event also accepts a transform directly; here too the world position must be sent,
        // not the local (0, 0, 2).
        e.RaiseWithTransformPosition(target.Transform);
        Frames(1);
        Assert.Equal([$"fx:{world.X},{world.Y},{world.Z}", $"fx:{targetWorld.X},{targetWorld.Y},{targetWorld.Z}"], target.Calls);
        Assert.Equal(new System.Numerics.Vector3(13, 2, -1), world, new Vector3Near());
    }

    [Fact]
    public void RaiseWithRectTransformPosition_GivesTheScreenPointWhereTheElementIsDrawn_AndWarnsOffCanvas()
    {
        var e = DataAsset.Create<Vector3PEventSO>("uiPos");
        var target = new GameObject("fx").AddComponent<Recorder>();
        var go = new GameObject("l");
        go.SetActive(false);
        var l = go.AddComponent<Vector3PEventListenerComponent>();
        l.gameEvents = [e];
        l.actions.Events = [BetterEventEntry.Create((Action<System.Numerics.Vector3>)target.Place, System.Numerics.Vector3.Zero)];
        go.SetActive(true);
        // A perspective main camera must play no part: the point is the element's own place on the screen.
        var cam = new GameObject("cam") { Tag = Engine.Rendering.Camera.MainCameraTag };
        cam.AddComponent<Engine.Rendering.Camera>();
        cam.Transform.Position = new System.Numerics.Vector3(0, 1, -10);

        var canvasGo = GameObject.CreateWith<Engine.UI.RectTransform>("canvas");
        canvasGo.AddComponent<Engine.UI.Canvas>().ScaleFactor = 2f;
        Frames(1);
        var rect = (Engine.UI.RectTransform)GameObject.CreateWith<Engine.UI.RectTransform>("coinIcon").Transform;
        rect.SetParent(canvasGo.Transform, false);
        rect.AnchorMin = rect.AnchorMax = new System.Numerics.Vector2(1, 1);
        // Offsets are in canvas units and the scale is 2, so this is 100 pixels left and 50 down
        // from the corner: 540 - 100 = 440 and 960 - 50 = 910.
        rect.AnchoredPosition = new System.Numerics.Vector2(-50, -25);
        Frames(1);
        var drawn = rect.ScreenPosition;

        e.RaiseWithRectTransformPosition(rect);
        Frames(1);
        // The screen point travels as a Vector3 whose z is 0.
        Assert.Equal([$"fx:{drawn.X},{drawn.Y},0"], target.Calls);
        // Top-right anchor of a 540 x 960 screen, 50 x 25 canvas units in at scale 2.
        Assert.Equal(new System.Numerics.Vector2(440, 910), drawn);

        // This element has no canvas above it, so there is no screen point to send: the event
        // warns and its listeners are not called, which leaves the single earlier call.
        var loose = (Engine.UI.RectTransform)GameObject.CreateWith<Engine.UI.RectTransform>("loose").Transform;
        e.RaiseWithRectTransformPosition(loose);
        Frames(1);
        Assert.Single(target.Calls);
        Assert.Equal(["Event uiPos cannot place an interface point: \"loose\" is not on a canvas."], Warnings());
    }
}

/// <summary>
/// Compares positions with a tolerance of 0.0001 units, for results that have gone through a
/// rotation.
/// </summary>
internal sealed class Vector3Near : IEqualityComparer<System.Numerics.Vector3>
{
    public bool Equals(System.Numerics.Vector3 x, System.Numerics.Vector3 y) => System.Numerics.Vector3.Distance(x, y) < 1e-4f;
    /// <summary>
    /// Vectors that count as equal must have equal hash codes, and two close vectors could hash
    /// differently, so one constant serves for all.
    /// </summary>
    public int GetHashCode(System.Numerics.Vector3 v) => 0;
}
