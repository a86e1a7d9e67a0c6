using System.Numerics;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Interface work that happens in play (a panel shown, a label measured) makes no garbage once warm.</summary>
public sealed class InterfaceAllocationTests : UiFixture
{
    [Fact]
    public void NestedCanvas_ShownForTheFirstTime_IsWalkedWithoutAllocating()
    {
        SetScreen(1080, 1920);
        var hud = MakeCanvas("Hud");
        Add<Image>("backdrop", hud.Transform, new Vector2(400, 100));
        // A panel of the HUD with a canvas of its own, hidden until the game shows it.
        var panel = Add<Image>("panel", hud.Transform, new Vector2(600, 200));
        panel.GameObject.AddComponent<Canvas>();
        Add<TextMeshProUGUI>("label", panel.Transform, new Vector2(500, 80)).Text = "3";
        panel.GameObject.SetActive(false);
        // Each frame as a window draws it: the pointer's targets (in the frame) and the paint commands.
        var draws = new UIDrawList();
        void Frame()
        {
            Loop.Step();
            Ui.UpdateDrawList(draws);
        }
        for (int i = 0; i < 5; i++) Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        panel.GameObject.SetActive(true);
        for (int i = 0; i < 3; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(panel, Ui.RaycastTopmost(new Vector2(540, 960)));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Label_MeasuredAgainWithNewText_DoesNotAllocate()
    {
        var canvas = MakeCanvas();
        var label = Add<TextMeshProUGUI>("label", canvas.Transform, new Vector2(300, 80));
        label.Text = "a name\nand a second line";
        float first = label.PreferredWidth + label.PreferredHeight;
        string[] texts = ["Quokka", "Inaniloquent\nTommyrot", "Metabasis"];

        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0f;
        foreach (var t in texts)
        {
            label.Text = t;
            sum += label.PreferredWidth + label.PreferredHeight;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(first > 0f && sum > 0f);
        Assert.Equal(0, allocated);
    }
}
