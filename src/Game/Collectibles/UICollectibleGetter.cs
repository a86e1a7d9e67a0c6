using Engine;
using Tinderbox.Variables;

namespace ShutterRush.Collectibles;

/// <summary>Holds the settings of a reward read from an interface collectible. <see cref="GetReward"/> changes nothing:
/// rewards are paid by <see cref="UICollectibleComponent.Collect"/>.</summary>
public class UICollectibleGetter : Component
{
    public UICollectibleComponent? uiCollectible;
    public bool isAmountSO;
    public IntVariable? amountSO;
    public int rewardValue;
    public bool isValueOffset;
    public int valueOffset;
    public bool isValueMultiplied;
    public int multiple;

    public void GetReward() { }
}
