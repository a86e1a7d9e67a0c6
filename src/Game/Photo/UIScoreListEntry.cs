// One row of the score list: the name and total cells and the participant the row showed at the last redraw.
using Engine;
using Engine.UI;

namespace ShutterRush.Photo;

public sealed class UIScoreListEntry : Component
{
    public TMP_Text? nameTMP;
    public TMP_Text? scoreTMP;
    public int playerID;
}
