// The name label of a rival: shows the name drawn for it and writes that name into its participant record, each
// time the label is enabled (which is when its rival is shown).
using Engine;
using Engine.Rendering;
using Tinderbox.Variables;

namespace ShutterRush.Flow;

public class TMPRandomName : Component
{
    [NonSerialized] private WorldText? _text;

    public UsernameList _usernameList = null!;

    /// <summary>The character carrying the label, a direct child of the spawner.</summary>
    public Transform root = null!;

    public PlayerInfosListVariable FinalInfosList = null!;

    [NonSerialized] private int _index = -1;

    protected override void Awake()
    {
        _text = GetComponent<WorldText>();
    }

    protected override void OnEnable() => SetName();

    public void SetName()
    {
        // The place under the spawner is taken once: a rival riding a platform is the platform's child for a while.
        int k = _index >= 0 ? _index : root.GetSiblingIndex() - 1;
        if (k < 0)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "index : {0}", k), Transform);
            k = 0;
        }
        else _index = k;
        var picks = _usernameList.randomPicks;
        if (k >= picks.Count)
        {
            // Shown before any names were drawn for this many rivals: keep the label as it is.
            Log.Warning($"No name drawn for rival {k + 1}: {picks.Count} names drawn.", Transform);
            return;
        }
        string name = picks[k];
        if (_text is not null) _text.Text = name;
        if (k + 1 >= FinalInfosList.Count)
        {
            Log.Warning($"No participant record {k + 1} for \"{name}\": the list has {FinalInfosList.Count}.", Transform);
            return;
        }
        var record = FinalInfosList[k + 1];
        record.name = name;
        FinalInfosList[k + 1] = record;
    }
}
