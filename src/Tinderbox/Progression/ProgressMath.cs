// The progress rules on plain numbers, shared by the progress components. No division by zero ever reaches a
// display: a zero total reads as no progress, a zero start distance as arrived.
namespace Tinderbox.Progression;

public static class ProgressMath
{
    /// <summary>Progress of a step from how many of its collectibles are left: 1 − left / total; 0 when the total is 0 or less.</summary>
    public static float CollectedFraction(int left, int total) => total <= 0 ? 0f : 1f - (float)left / total;

    /// <summary>1 − current / start distance; 1 (arrived) when the start distance is 0.</summary>
    public static float DistanceFraction(float currentDistance, float startDistance) =>
        startDistance > 0f ? 1f - currentDistance / startDistance : 1f;

    /// <summary>The overall slider value of step <paramref name="stepCurrent"/> (from 0) done to <paramref name="stepProgress"/>; 0 without steps.</summary>
    public static float SliderValue(int stepCurrent, float stepProgress, int stepTotal) =>
        stepTotal <= 0 ? 0f : 1f / stepTotal * stepCurrent + stepProgress / stepTotal;

    /// <summary>Whole percent of a over b, truncated toward zero (a × 100 ÷ b, so 3 of 10 is 30); 0 for a total of 0.</summary>
    public static int Percent(int a, int b) => b == 0 ? 0 : (int)(a * 100L / b);
}
