/*
 * Lets tests check which method of a component was called, with what and in what order, by reading
 * Calls. Recording methods put Name first, so entries from several components stay apart in one
 * list.
 */
using Engine;

namespace Tinderbox.Tests.Support;

/// <summary>A component whose operations write what they were called with into a shared list.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Assignable, so recorders can be pointed at one list and their calls read in sequence.
    /// </summary>
    public List<string> Calls = new();

    public void Hit() => Calls.Add(Name);

    public void Say(string text) => Calls.Add($"{Name}:{text}");

    public void Score(int points, string who) => Calls.Add($"{Name}:{points}:{who}");

    public void Take(int value) => Calls.Add($"{Name}:int {value}");

    /// <summary>
    /// The type word in the entry tells which Take overload was picked.
    /// </summary>
    public void Take(string value) => Calls.Add($"{Name}:string {value}");

    public void Weigh(float value) => Calls.Add($"{Name}:float {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    public void Switch(bool on) => Calls.Add($"{Name}:bool {on}");

    public void Keep(object? value) => Calls.Add($"{Name}:object {value ?? "null"}");

    public void Place(System.Numerics.Vector3 p) => Calls.Add($"{Name}:{p.X},{p.Y},{p.Z}");

    public void Fail() => throw new InvalidOperationException("response failed");

    public void FailWith(string message) => throw new InvalidOperationException(message);

    public void Bump(ref int value) => value++;
}
