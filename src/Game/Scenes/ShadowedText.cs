using Engine;
using Engine.UI;

namespace ShutterRush.Scenes;

/// <summary>Keeps a label's drop shadow showing the same text as the label, whoever writes it.</summary>
public sealed class ShadowedText : Component
{
    public TMP_Text? label;
    public TMP_Text? shadow;

    public void Bind(TMP_Text text, TMP_Text drop)
    {
        label = text;
        shadow = drop;
    }

    protected override void LateUpdate()
    {
        if (label is null || shadow is null) return;
        if (!ReferenceEquals(shadow.Text, label.Text)) shadow.Text = label.Text;
        shadow.FontSize = label.FontSize;
        shadow.Enabled = label.Enabled && label.Color.a > 0.01f;
    }
}
