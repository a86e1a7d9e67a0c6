using Engine;
using Engine.Tweening;

namespace ShutterRush.UI;

/// <summary>The tween animations of a panel: those of the object and its active descendants, object first, then depth first.</summary>
internal static class ChildAnimations
{
    /// <summary>Every tween of every object with a tween-animation component, each object's tweens taken once.</summary>
    public static List<Tween> Collect(GameObject root, bool logCounts)
    {
        var result = new List<Tween>();
        var seen = new HashSet<GameObject>();
        foreach (var anim in root.GetComponentsInChildren<DOTweenAnimation>())
        {
            if (!seen.Add(anim.GameObject)) continue;
            var tweens = anim.GetTweens();
            if (logCounts) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} contains {1} tweens", anim.GameObject.Name, tweens.Count), anim);
            result.AddRange(tweens);
        }
        return result;
    }
}
