/*
 * Checks the rules for taking places before a party game: one slot per device, four slots at most,
 * and a start that needs at least two people, all ready. Press is the one-button path, which joins
 * first and toggles the ready mark afterwards. Join gives the slot index, or null with a reason.
 * ToSetup turns the slots, in order, into the humans of a PartySetup.
 */
using ShutterRush.Party;

namespace Game.Tests.Party;

public sealed class JoinSlotsTests
{
    [Fact]
    public void Joining_TakesTheNextSlot_PressingAgainReadies_AndStartNeedsTwoAllReady()
    {
        var slots = new JoinSlots();
        Assert.True(slots.Press(HumanInput.Wasd()));
        Assert.True(slots.Press(HumanInput.Gamepad(2)));
        Assert.Equal(new[] { "P1", "P2" }, slots.Slots.Select(s => s.Name));
        Assert.False(slots.CanStart); // nobody ready

        slots.Press(HumanInput.Wasd()); // the same device again: ready, not a second slot
        Assert.Equal(2, slots.Count);
        Assert.True(slots.Slots[0].Ready);
        Assert.False(slots.CanStart);
        slots.Press(HumanInput.Gamepad(2));
        Assert.True(slots.CanStart);

        slots.Press(HumanInput.Arrows()); // a third joins, not ready yet: wait for them
        Assert.False(slots.CanStart);
        slots.Press(HumanInput.Wasd()); // pressing once more takes the mark back
        Assert.False(slots.Slots[0].Ready);

        // ToSetup works here although CanStart is false, so a caller has to check CanStart itself.
        var setup = slots.ToSetup();
        Assert.Equal(new[] { "keys:wasd", "pad:2", "keys:arrows" }, setup.Humans.Select(h => h.Input.Device));
    }

    [Fact]
    public void ADeviceThatHoldsASlot_IsRefusedASecondOne_AndAFifthPersonToo()
    {
        var slots = new JoinSlots();
        Assert.Equal(0, slots.Join(HumanInput.Gamepad(0), out _));
        Assert.Null(slots.Join(HumanInput.Gamepad(0), out var again));
        Assert.Contains("already plays as P1", again);
        Assert.Equal(1, slots.Join(HumanInput.Gamepad(1), out _));
        slots.Join(HumanInput.Wasd(), out _);
        slots.Join(HumanInput.Arrows(), out _);
        // Gamepad 3 holds no slot, so this refusal comes from the full table and not from the
        // duplicate check.
        Assert.Null(slots.Join(HumanInput.Gamepad(3), out var full));
        Assert.Contains("All 4 places", full);
        Assert.False(slots.Press(HumanInput.Gamepad(3)));
        Assert.Equal(4, slots.Count);
    }

    /// <summary>
    /// Default names follow the position, so the former P4 reads P3 after moving up, while the
    /// typed "Mia" and the ready mark travel with their person.
    /// </summary>
    [Fact]
    public void Leaving_FreesTheSlot_TheLaterOnesMoveUp_KeepingTheirOwnNames()
    {
        var slots = new JoinSlots();
        foreach (var d in new[] { HumanInput.Wasd(), HumanInput.Arrows(), HumanInput.Gamepad(0), HumanInput.Gamepad(1) }) slots.Press(d);
        slots.Rename(2, "Mia");
        slots.SetReady(3, true);
        slots.Leave(1);
        Assert.Equal(new[] { "P1", "Mia", "P3" }, slots.Slots.Select(s => s.Name)); // "P4" now third
        Assert.True(slots.Slots[2].Ready);
        Assert.Equal(-1, slots.IndexOf(HumanInput.Arrows()));
        Assert.Equal(3, slots.Join(HumanInput.Arrows(), out _)); // the freed device may join again, in the last slot
        Assert.Throws<ArgumentOutOfRangeException>(() => slots.Leave(4));
    }

    /// <summary>
    /// Spaces at the ends and unsupported characters go, then 12 characters remain at most. If
    /// nothing is left, as with "!!!", the slot's default name returns.
    /// </summary>
    [Theory]
    [InlineData("Alex", "Alex")]
    [InlineData("  Jo  ", "Jo")]
    [InlineData("A<b>/c;\u00e9", "Abc")]
    [InlineData("ABCDEFGHIJKLMNOP", "ABCDEFGHIJKL")]
    [InlineData("", "P1")]
    [InlineData("!!!", "P1")]
    public void Rename_KeepsWhatANameplateCanShow(string typed, string expected)
    {
        var slots = new JoinSlots();
        slots.Press(HumanInput.Wasd());
        Assert.Equal(expected, slots.Rename(0, typed));
        Assert.Equal(expected, slots.ToSetup().Humans[0].Name);
    }
}
