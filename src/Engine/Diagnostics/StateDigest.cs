// A short fingerprint of a loop's state: every object of its loaded scenes (names, activation, world placement,
// body velocities) in hierarchy order, plus the frame count and scaled time. Two seeded headless runs that compare
// equal took the same course. Reads state only. Describe writes the same values as text, to find where two runs part.
using System.Globalization;
using System.Numerics;
using Engine.Physics;

namespace Engine;

public static class StateDigest
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    /// <summary>FNV-1a over the exact bits of the loop's state; equal digests mean bit-identical placements.</summary>
    public static ulong Of(EngineLoop loop)
    {
        ulong h = Offset;
        Mix(ref h, loop.Time.FrameCount);
        Mix(ref h, BitConverter.DoubleToInt64Bits(loop.Time.FrameTime));
        foreach (var scene in loop.Scenes.LoadedScenesWithPersistent())
        {
            Mix(ref h, scene.Name);
            foreach (var root in scene.RootsInternal) Visit(ref h, root);
        }
        return h;
    }

    /// <summary>One line per object with the exact values the digest covers, for finding where two runs part.</summary>
    public static void Describe(EngineLoop loop, TextWriter w)
    {
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {loop.Time.FrameCount} time {loop.Time.FrameTime:R}"));
        foreach (var scene in loop.Scenes.LoadedScenesWithPersistent())
            foreach (var root in scene.RootsInternal) Describe(w, root, scene.Name);
    }

    private static void Describe(TextWriter w, GameObject go, string parent)
    {
        string path = parent + "/" + go.Name;
        var t = go.Transform;
        var inv = CultureInfo.InvariantCulture;
        var r = t.Rotation;
        w.Write(string.Create(inv, $"{path} {(go.ActiveSelf ? 1 : 0)} p={t.Position:R} r=<{r.X:R}, {r.Y:R}, {r.Z:R}, {r.W:R}> s={t.LocalScale:R}"));
        if (go.GetComponent<Rigidbody>() is { } rb && rb.IsActiveAndEnabled) w.Write(string.Create(inv, $" v={rb.Velocity:R} w={rb.AngularVelocity:R}"));
        w.WriteLine();
        foreach (var child in t.ChildrenInternal) Describe(w, child.GameObject, path);
    }

    private static void Visit(ref ulong h, GameObject go)
    {
        Mix(ref h, go.Name);
        Mix(ref h, go.ActiveSelf ? 1 : 0);
        var t = go.Transform;
        Mix(ref h, t.Position);
        var r = t.Rotation;
        Mix(ref h, new Vector3(r.X, r.Y, r.Z));
        Mix(ref h, BitConverter.SingleToInt32Bits(r.W));
        Mix(ref h, t.LocalScale);
        if (go.GetComponent<Rigidbody>() is { } rb && rb.IsActiveAndEnabled)
        {
            Mix(ref h, rb.Velocity);
            Mix(ref h, rb.AngularVelocity);
        }
        foreach (var child in t.ChildrenInternal) Visit(ref h, child.GameObject);
    }

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Z));
    }

    private static void Mix(ref ulong h, string s)
    {
        foreach (char c in s) Mix(ref h, c);
    }

    private static void Mix(ref ulong h, long v)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(v >> (8 * i));
            h *= Prime;
        }
    }
}
