// One row of the ranking panel: background, avatar, the arrow that marks the player's row, name and total.
using Engine;
using Engine.UI;

namespace ShutterRush.Photo;

[Serializable]
public sealed class UIPlayerRank
{
    public Image? bgImg;
    public Image? avatar;
    public Transform? arrow;
    public TMP_Text? nameText;
    public TMP_Text? scoreText;
    /// <summary>The place number shown before the row.</summary>
    public TMP_Text? placeText;
    /// <summary>What holds the place number and its shadow: shown and hidden with the row.</summary>
    public GameObject? place;

    /// <summary>The participant the row shows now (−1 before the panel is filled).</summary>
    public int participant = -1;

    /// <summary>Shows or hides the whole row (a cast smaller than the panel leaves rows unused).</summary>
    public void SetShown(bool shown)
    {
        bgImg?.GameObject.SetActive(shown);
        place?.SetActive(shown);
    }
}
