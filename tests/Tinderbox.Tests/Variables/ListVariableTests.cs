/*
 * Checks list variables: when they notify, which list object they hold after being enabled, and
 * how constants and clearing change that. Make authors the fields of a disabled asset and then
 * enables it, so each test sees the outcome of the enable step. Several tests keep a reference to
 * the authored list, because the variable shares that object instead of copying it.
 */
using System.Numerics;
using Engine;
using Tinderbox.Tests.Support;
using Tinderbox.Variables;

namespace Tinderbox.Tests.Variables;

public sealed class ListVariableTests : SceneFixture
{
    /// <summary>
    /// The author callback must run before RunEnable, which reads initialValue, isConstant and
    /// clearOnEnable. Without a callback the asset is enabled with its defaults.
    /// </summary>
    private static T Make<T>(string name, Action<T>? author = null) where T : DataAsset, new()
    {
        var asset = DataAsset.CreateDisabled<T>(name);
        author?.Invoke(asset);
        asset.RunEnable();
        return asset;
    }

    [Fact]
    public void InPlaceOperations_NotifyNobody_OnlyAssigningVDoes()
    {
        var list = Make<IntListVariable>("scores", a => a.initialValue = [1, 2, 3]);
        int calls = 0;
        list.AddOnChangeCallback(() => calls++);

        Assert.Equal(3, list.Count);
        list.Add(4);
        list[0] = 9;
        Assert.Equal(4, list.Count);
        Assert.Equal(9, list[0]);
        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.Equal(0, calls);

        // Assigning the very same list object still notifies, which is how a caller announces
        // changes made in place.
        list.v = list.v;
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Enable_SharesTheInitialListObject_OrMakesAnEmptyOne()
    {
        var authored = new List<float> { 0.5f };
        var shared = Make<FloatListVariable>("distances", a => a.initialValue = authored);
        Assert.Same(authored, shared.v);
        // Adding through the variable also grows the authored list, as both are one object.
        shared.Add(2f);
        Assert.Equal([0.5f, 2f], authored);

        var empty = Make<Vector3ListVariable>("points");
        Assert.NotNull(empty.v);
        Assert.Equal(0, empty.Count);
    }

    [Fact]
    public void ClearOnEnable_EmptiesTheAuthoredEntriesToo()
    {
        var authored = new List<int> { 1, 2, 3 };
        var list = Make<IntListVariable>("cleared", a =>
        {
            a.initialValue = authored;
            a.clearOnEnable = true;
        });
        Assert.Equal(0, list.Count);
        Assert.Empty(authored);
    }

    /// <summary>
    /// A constant refuses the enable step's assignment as well, so not even the usual empty list is
    /// put in and v stays null.
    /// </summary>
    [Fact]
    public void ConstantWithoutAuthoredList_StaysNull_ConstantWithOneKeepsIt()
    {
        var none = Make<IntListVariable>("constNone", a => a.isConstant = true);
        Assert.Null(none.v);

        var kept = new List<int> { 7 };
        var constant = Make<IntListVariable>("constKept", a =>
        {
            a.isConstant = true;
            a.value = kept;
        });
        Assert.Same(kept, constant.v);
        Assert.Equal([7], constant.v);

        // Clearing is no assignment, so a constant that is also cleared on enable keeps its list, emptied in place.
        var cleared = new List<int> { 7 };
        var constantCleared = Make<IntListVariable>("constCleared", a =>
        {
            a.isConstant = true;
            a.value = cleared;
            a.clearOnEnable = true;
        });
        Assert.Same(cleared, constantCleared.v);
        Assert.Empty(cleared);
    }

    /// <summary>
    /// An entry read from the list is a copy, so renaming it leaves "You" in place until the whole
    /// entry is written back to its index.
    /// </summary>
    [Fact]
    public void PlayerInfosEntries_ReadAsCopies_ChangedByWritingBack()
    {
        var list = Make<PlayerInfosListVariable>("infos", a => a.initialValue = [new PlayerInfos(0, "You", Color.Red)]);
        var copy = list[0];
        copy.name = "Changed";
        Assert.Equal("You", list[0].name);
        list[0] = copy;
        Assert.Equal("Changed", list[0].name);
    }
}
