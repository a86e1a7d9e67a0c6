using Engine;
using Engine.UI;

namespace Tinderbox.Utils.UI;

/// <summary>Gives its label a random caption and, drawn independently, a random colour when created.</summary>
public class RandomTextAndColor : Component
{
    public string[] queries = [];
    public Color[] colors = [];

    [NonSerialized] private TMP_Text? text;

    protected override void Awake()
    {
        text = GetComponent<TMP_Text>();
        SetRandomTextAndColor();
    }

    public void SetRandomTextAndColor()
    {
        if (text is null) return;
        if (queries.Length > 0) text.Text = queries[Rand.Range(0, queries.Length)];
        if (colors.Length > 0) text.Color = colors[Rand.Range(0, colors.Length)];
    }
}
