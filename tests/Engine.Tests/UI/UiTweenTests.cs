/*
 * Starts tweens on interface elements, advances the loop by hand in steps of 0.1 seconds and
 * checks the values reached. The constructor sets up the screen and canvas that the elements hang
 * on. Nothing moves between calls to Steps, so the time passed is known exactly.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiTweenTests : UiFixture
{
    private readonly Canvas _canvas;

    public UiTweenTests()
    {
        SetScreen(1080, 1920);
        _canvas = MakeCanvas();
    }

    private void Steps(int n, double dt = 0.1)
    {
        for (int i = 0; i < n; i++) Loop.Step(dt);
    }

    [Fact]
    public void InterfaceTweens_ReachTheirEndValues()
    {
        var img = Add<Image>("img", _canvas.Transform, new Vector2(100, 100));
        img.Type = ImageType.Filled;
        var group = img.GameObject.AddComponent<CanvasGroup>();
        var rt = img.RectTransform;
        var slider = Add<Slider>("slider", _canvas.Transform, new Vector2(300, 30));
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        rt.DOAnchorPos(new Vector2(200, -100), 0.4f).SetEase(Ease.Linear);
        rt.DOSizeDelta(new Vector2(300, 50), 0.4f);
        img.DOFade(0.25f, 0.4f);
        group.DOFade(0f, 0.4f);
        img.DOFillAmount(0.3f, 0.4f);
        slider.DOValue(0.8f, 0.4f);
        // Two steps are 0.2 of 0.4 seconds. Only the position is checked here, because its linear
        // ease makes the halfway value plainly (100, -50).
        Steps(2);
        Near(new Vector2(100, -50), rt.AnchoredPosition);
        // Five steps in all, one more than 0.4 seconds needs, so rounding in the summed time
        // cannot leave a tween unfinished.
        Steps(3);
        Near(new Vector2(200, -100), rt.AnchoredPosition);
        Near(new Vector2(300, 50), rt.SizeDelta);
        Assert.Equal(0.25f, img.Color.a, 4);
        Assert.Equal(0f, group.Alpha, 4);
        Assert.Equal(0.3f, img.FillAmount, 4);
        Assert.Equal(0.8f, slider.Value, 4);
        // The slider must report values on the way, not only the last one.
        Assert.True(seen.Count >= 2);
    }

    [Fact]
    public void MovingAnElementInWorldSpace_LandsOnAnotherElement_AndDestroyingItStopsItsTweens()
    {
        var pop = Add<TextMeshProUGUI>("pop", _canvas.Transform, new Vector2(100, 50), new Vector2(-300, 0));
        var row = Element("row", _canvas.Transform, new(1, 1), new(1, 1), new(1, 1), new(300, 80), new(-20, -40));
        // The target is read once, here. The two elements have different anchors and pivots, so
        // they can meet only if the move works on world positions.
        pop.Transform.DOMove(row.Position, 0.4f);
        pop.DOColor(Color.Red, 0.4f);
        Steps(5);
        Near(row.ScreenPosition, pop.RectTransform.ScreenPosition);
        Assert.Equal(Color.Red, pop.Color);

        // This fade lasts a second and only 0.3 seconds pass, so it can have stopped only because
        // its element was destroyed.
        pop.DOFade(0f, 1f);
        EngineObject.Destroy(pop.GameObject);
        Steps(3);
        Assert.False(DOTween.IsTweening(pop));
    }
}
