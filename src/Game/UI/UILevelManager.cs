using System.Globalization;
using Engine;
using Engine.UI;
using Tinderbox.Variables;

namespace ShutterRush.UI;

/// <summary>Shows the player's position in a bar of four numbered level slots followed by a bonus slot.</summary>
public class UILevelManager : Component
{
    public IntVariable? currentLvl;
    public Color pastLvlColor = Color.FromHex("#7ED957");
    public Color currentLvlColor = Color.FromHex("#FFC83D");
    public Color nextLvlColor = Color.FromHex("#D9D4E8");
    /// <summary>The highlight of the bonus slot.</summary>
    public GameObject? bonusShining;
    /// <summary>The four numbered slots (at least four entries; the first four are used).</summary>
    public Image?[] levelImages = [];
    public TMP_Text?[] levelTexts = [];

    [NonSerialized] private Action? _refresh;
    [NonSerialized] private bool _registered;
    [NonSerialized] private bool _started;

    protected override void Start()
    {
        _started = true;
        SetUILevels();
        Register();
    }

    // Enabled again after a disable: listen again and catch up with changes missed meanwhile.
    protected override void OnEnable()
    {
        if (!_started) return;
        Register();
        SetUILevels();
    }

    protected override void OnDisable()
    {
        if (_registered && _refresh is not null) currentLvl?.RemoveOnChangeCallback(_refresh);
        _registered = false;
    }

    private void Register()
    {
        if (_registered || currentLvl is null) return;
        currentLvl.AddOnChangeCallback(_refresh ??= SetUILevels);
        _registered = true;
    }

    public void SetUILevels()
    {
        if (currentLvl is null) return;
        var bar = LevelBar.For(currentLvl.v);
        bonusShining?.SetActive(bar.BonusShining);
        for (int i = 0; i < LevelBar.SlotCount; i++)
        {
            if (i < levelTexts.Length && levelTexts[i] is { } text) text.Text = bar.Number(i).ToString(CultureInfo.InvariantCulture);
            if (i < levelImages.Length && levelImages[i] is { } image)
                image.Color = bar.State(i) switch
                {
                    LevelSlotState.Past => pastLvlColor,
                    LevelSlotState.Current => currentLvlColor,
                    _ => nextLvlColor,
                };
        }
    }
}
