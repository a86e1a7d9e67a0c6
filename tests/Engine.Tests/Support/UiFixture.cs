/*
 * Gives interface tests a canvas, elements and a pointer on top of the headless loop. A test
 * builds a canvas and its elements, then either collects a draw list and looks up a graphic's
 * command, or sends pointer gestures. Each gesture sets the scripted device's state first and then
 * steps the loop once, so its effects can be asserted as soon as the helper returns.
 */
using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Support;

/// <summary>A loop with a screen size, a scripted pointer and helpers that build interface elements.</summary>
public abstract class UiFixture : LoopFixture
{
    protected UiFixture()
    {
        Pointer = new ScriptedInputDevice();
        Loop.UseDevice(Pointer);
    }

    protected ScriptedInputDevice Pointer { get; }

    protected UISystem Ui => UISystem.Of(Loop);

    protected void SetScreen(int width, int height)
    {
        // The size must be stored before the refresh, which then works from the new size without
        // waiting for a frame.
        DisplayState.Of(Loop).SetSize(width, height);
        Ui.RefreshAll();
    }

    /// <summary>A root canvas that scales a 1080 x 1920 layout to the screen width.</summary>
    protected Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0, bool scaled = true)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        if (scaled)
        {
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = new Vector2(1080, 1920);
            // Zero matches width alone: a screen 540 wide gives a scale of 0.5 whatever its
            // height.
            scaler.MatchWidthOrHeight = 0f;
        }
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    protected static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        var go = GameObject.CreateWith<RectTransform>(name);
        // The cast holds because CreateWith made the object with a RectTransform as its transform.
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        // The layout values are set after parenting because anchors are fractions of the parent's
        // rectangle.
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A centred element of <paramref name="size"/> at <paramref name="anchored"/>, with a component of type T.</summary>
    protected static T Add<T>(string name, Transform parent, Vector2 size, Vector2 anchored = default) where T : Component, new()
    {
        var rt = Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, anchored);
        return rt.GameObject.AddComponent<T>();
    }

    protected UIDrawList Draw()
    {
        var list = new UIDrawList();
        Ui.BuildDrawList(list);
        return list;
    }

    protected static UIDrawCommand CommandOf(UIDrawList list, Graphic g)
    {
        // Returns the first command whose source is this graphic, and fails the test by name when
        // there is none.
        foreach (var c in list.Commands)
            if (c.Source == g) return c;
        throw new Xunit.Sdk.XunitException($"{g.Name} has no draw command");
    }

    // ---- pointer gestures, one frame each ----

    protected void Press(Vector2 p)
    {
        Pointer.PressMouse(0, p);
        Loop.Step();
    }

    protected void MoveTo(Vector2 p)
    {
        Pointer.MousePosition = p;
        Loop.Step();
    }

    protected void Release(Vector2 p)
    {
        // The pointer is moved before the button goes up, so a release at a new point ends a drag
        // there within the same frame.
        Pointer.MousePosition = p;
        Pointer.ReleaseMouse(0);
        Loop.Step();
    }

    protected static void Near(Vector2 expected, Vector2 actual, float tol = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
