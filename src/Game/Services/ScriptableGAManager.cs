// The analytics facade that scene responses report to. No service is contacted: it only decides whether an event
// would be tracked and logs so. A real service would hook in where the "New GameAnalytics" lines are written.
using Engine;
using Tinderbox.Variables;

namespace ShutterRush;

public sealed class ScriptableGAManager : DataAsset
{
    private bool useGA = true;
    private bool debugLog;

    public bool UseGA
    {
        get => useGA;
        set => useGA = value;
    }

    public bool DebugLog
    {
        get => debugLog;
        set => debugLog = value;
    }

    protected override void OnEnable()
    {
        if (useGA && debugLog) Log.Info("Initializing GameAnalytics");
    }

    public void ProgressionEvent(GAProgressionStatus progressionStatus, string world, string level, string phase, int score) => Report("ProgressionEvent");

    public void ProgressionEventSO(GAProgressionStatus progressionStatus, string world, IntVariable level, StringVariable phase, IntVariable score) =>
        ProgressionEvent(progressionStatus, world, level.v.ToString(System.Globalization.CultureInfo.InvariantCulture), phase.v, score.v);

    public void CustomEvent(string eventName, float eventValue) => Report("CustomEvent");

    public void ErrorEvent(GAErrorSeverity severity, string message) => Report("ErrorEvent");

    public void InAppPurchasEvent(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature) =>
        Report("InAppPurchasEvent");

    private void Report(string kind)
    {
        if (!useGA) Log.Info(kind + " not tracked, GameAnalytics is disable", this);
        else if (debugLog) Log.Info("New GameAnalytics " + kind);
    }
}
