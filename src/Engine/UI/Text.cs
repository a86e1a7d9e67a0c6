namespace Engine.UI;

/// <summary>The older interface text kind: the same label as <see cref="TextMeshProUGUI"/>, kept for widgets that were
/// made before it (the library's loading screen).</summary>
public sealed class Text : TMP_Text
{
}
