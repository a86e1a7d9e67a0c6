// How a photo turns into points: participants ranked by the squared distance stored for them, the closest five
// within reach scoring 5 to 1. Plain values in and out, so the photo rig, the score board and the headless
// printout share one rule. No engine objects here.
using System.Numerics;

namespace ShutterRush.Photo;

public static class PhotoScoring
{
    /// <summary>The value stored for a participant that is not in the photo.</summary>
    public const float NOT_IN_PHOTO = 500f;

    /// <summary>The largest stored value that still scores: a squared distance, so 10 units.</summary>
    public const float MAX_SCORING_VALUE = 100f;

    /// <summary>Points by rank within one photo; the sixth and later get 0.</summary>
    public static readonly IReadOnlyList<int> DefaultPoints = [5, 4, 3, 2, 1];

    /// <summary>
    /// Ranks every participant by its stored value, smallest first, equal values in index order, and writes
    /// (participant index, points) into <paramref name="result"/> in ranking order. A value above the reach (or
    /// not a number) gets 0 and does not use up a rank. Allocates nothing once <paramref name="result"/> has grown.
    /// </summary>
    public static void Rank(IReadOnlyList<float> storedValues, IReadOnlyList<int> possibleScores, List<(int index, int points)> result)
    {
        result.Clear();
        int n = storedValues.Count;
        // Insertion sort of indices: stable, and the lists are a handful of participants long.
        for (int i = 0; i < n; i++) result.Add((i, 0));
        for (int i = 1; i < n; i++)
        {
            var item = result[i];
            float key = SortKey(storedValues[item.index]);
            int j = i - 1;
            while (j >= 0 && SortKey(storedValues[result[j].index]) > key)
            {
                result[j + 1] = result[j];
                j--;
            }
            result[j + 1] = item;
        }
        int rank = 0;
        for (int k = 0; k < n; k++)
        {
            int i = result[k].index;
            int candidate = rank < possibleScores.Count ? possibleScores[rank] : 0;
            int points = Scores(storedValues[i]) ? candidate : 0;
            result[k] = (i, points);
            if (points > 0) rank++;
        }
    }

    /// <summary>Whether a stored value is close enough to score at all.</summary>
    public static bool Scores(float storedValue) => storedValue <= MAX_SCORING_VALUE;

    // NaN sorts after everything (a participant with a broken position is not in the photo).
    private static float SortKey(float v) => float.IsNaN(v) ? float.PositiveInfinity : v;

    /// <summary>The value to store for one participant: the squared distance from the lens when in the photo, else 500.</summary>
    public static float StoredValue(bool inPhoto, Vector3 lensToParticipant) => inPhoto ? lensToParticipant.LengthSquared() : NOT_IN_PHOTO;

    /// <summary>
    /// Where a pop text goes on the interface for a point of the rendered photo, so that it sits over the
    /// participant in the photo as the frame shows it.
    /// </summary>
    public static Vector2 PopTextPosition(Vector2 photoScreenPoint, Vector2 screenSize) =>
        new(photoScreenPoint.X / 3f - 0.25f * screenSize.X, photoScreenPoint.Y / 5f + 0.125f * screenSize.Y);
}
