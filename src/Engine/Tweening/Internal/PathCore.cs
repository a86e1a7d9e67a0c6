/*
 * Turns a list of waypoints into a polyline and places a position on it by distance travelled.
 * Startup must run first: it builds the points and their running lengths, which PointAt then
 * searches for each eased value that Apply hands it.
 */
using System.Numerics;

namespace Engine.Tweening.Internal;

/// <summary>Moves along straight segments through waypoints at constant speed, starting from where the object stands.</summary>
internal sealed class PathCore : TweenCore
{
    internal Func<Vector3> Getter = null!;
    internal Action<Vector3> Setter = null!;
    internal readonly List<Vector3> Waypoints = new();
    internal bool Closed;
    private readonly List<Vector3> _points = new();
    private readonly List<float> _cumulative = new();
    private float _length;

    protected override void Startup()
    {
        _points.Clear();
        _cumulative.Clear();
        _points.Add(Getter());
        _points.AddRange(Waypoints);
        if (Closed && _points.Count > 1) _points.Add(_points[0]);
        _length = 0f;
        // Entry i holds the distance from the start to point i, so both lists share their indices.
        _cumulative.Add(0f);
        for (int i = 1; i < _points.Count; i++)
        {
            _length += Vector3.Distance(_points[i - 1], _points[i]);
            _cumulative.Add(_length);
        }
    }

    internal Vector3 PointAt(float e)
    {
        // A path without length has no segment to divide by, so it sits on its last point.
        if (_points.Count == 1 || _length <= 0f) return _points[^1];
        float d = e * _length;
        // Eases that leave 0 to 1 are held at the path's ends here.
        if (d <= 0f) return _points[0];
        if (d >= _length) return _points[^1];
        int i = 1;
        while (i < _cumulative.Count - 1 && _cumulative[i] < d) i++;
        float seg = _cumulative[i] - _cumulative[i - 1];
        // With segments of 3 and 1 and e = 0.875, d is 3.5, the search stops at i = 2 and f is
        // 0.5.
        float f = seg <= 0f ? 1f : (d - _cumulative[i - 1]) / seg;
        return Vector3.Lerp(_points[i - 1], _points[i], f);
    }

    protected override void Apply(float t, int loop, bool callbacks) => Setter(PointAt(EaseFunctions.Evaluate(Ease, t)));

    protected override void ResetCore()
    {
        Getter = null!;
        Setter = null!;
        Waypoints.Clear();
        _points.Clear();
        _cumulative.Clear();
        _length = 0f;
        Closed = false;
    }
}
