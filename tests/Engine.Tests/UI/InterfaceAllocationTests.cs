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
        // Panels of the HUD with canvases of their own, hidden until the game shows them.
        var panels = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            var panel = Add<Image>("panel " + i, hud.Transform, new Vector2(600, 200), new Vector2(0, 300 * i));
            panel.GameObject.AddComponent<Canvas>();
            Add<TextMeshProUGUI>("label", panel.Transform, new Vector2(500, 80)).Text = "3";
            panel.GameObject.SetActive(false);
            panels.Add(panel);
        }
        // Each frame as a window draws it: the pointer's targets (in the frame) and the paint commands.
        var draws = new UIDrawList();
        void Frame()
        {
            Loop.Step();
            Ui.UpdateDrawList(draws);
        }
        for (int i = 0; i < 5; i++) Frame();

        // Each panel shown in turn; one clean of three, since the runtime may allocate on the thread while it
        // recompiles what other tests run too (lists that grow at a first show make all three allocate).
        long fewest = long.MaxValue;
        foreach (var panel in panels)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            panel.GameObject.SetActive(true);
            for (int i = 0; i < 3; i++) Frame();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            var p = panel.RectTransform.Position;
            var centre = new Vector2(p.X, p.Y);
            Assert.Same(panel, Ui.RaycastTopmost(centre));
        }
        Assert.Equal(0, fewest);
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
