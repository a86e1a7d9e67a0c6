/*
 * Checks what PartySetup refuses when it is built: two humans on one device, a head count outside
 * one to four, and a name that does not fit. A refusal must be an ArgumentException whose message
 * tells what was wrong. The remaining tests pin how a remote stick is limited when it is read and
 * which colours go to the rivals who follow the humans.
 */
using ShutterRush.Party;
using Tinderbox.Variables;

namespace Game.Tests.Party;

public sealed class PartySetupTests
{
    private static PartyHuman H(string name, HumanInput input) => new(name, input);

    [Fact]
    public void TwoHumansOnOneDevice_AreRefused_WhateverTheKind()
    {
        // Both pointer inputs share this variable, which makes them one device. The two remote
        // inputs are separate objects with the same id, so comparing references would not catch
        // them.
        var stick = Engine.DataAsset.CreateDisabled<Vector2Variable>("stick");
        var pairs = new (HumanInput, HumanInput)[]
        {
            (HumanInput.Wasd(), HumanInput.Wasd()),
            (HumanInput.Gamepad(1), HumanInput.Gamepad(1)),
            (HumanInput.Pointer(stick), HumanInput.Pointer(stick)),
            (new RemoteInput("peer-3"), new RemoteInput("peer-3")),
        };
        foreach (var (a, b) in pairs)
        {
            var e = Assert.Throws<ArgumentException>(() => new PartySetup([H("P1", a), H("P2", b)]));
            Assert.Contains(a.Label, e.Message);
        }
        // Different devices of one kind are fine.
        var ok = new PartySetup([H("P1", HumanInput.Wasd()), H("P2", HumanInput.Arrows()), H("P3", HumanInput.Gamepad(0)), H("P4", HumanInput.Gamepad(3))]);
        Assert.Equal(4, ok.Count);
    }

    [Theory]
    [InlineData(0, "1 to 4 humans")]
    [InlineData(5, "1 to 4 humans")]
    public void AHumanCountOutsideOneToFour_IsRefused(int count, string expected)
    {
        // Names and ids all differ, so the count is the one thing that can be refused; 0 gives an
        // empty sequence.
        var humans = Enumerable.Range(0, count).Select(i => H("P" + (i + 1), new RemoteInput("p" + i)));
        Assert.Contains(expected, Assert.Throws<ArgumentException>(() => new PartySetup(humans)).Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("ThirteenChars")]
    public void ANameThatDoesNotFitTheNameplate_IsRefused(string name) =>
        Assert.Contains("name of 1 to 12", Assert.Throws<ArgumentException>(() => new PartySetup([H(name, HumanInput.Wasd())])).Message);

    [Fact]
    public void ARemoteStick_IsCleanedOfWhatAPeerMightSend()
    {
        var remote = new RemoteInput("peer");
        // One NaN component voids the whole stick: the valid 1 is not kept.
        remote.Stick = new System.Numerics.Vector2(float.NaN, 1f);
        Assert.Equal(System.Numerics.Vector2.Zero, remote.Read());
        // The length is 50 here and must be cut to 1.
        remote.Stick = new System.Numerics.Vector2(30f, 40f);
        Assert.Equal(1f, remote.Read().Length(), 5);
    }

    [Fact]
    public void RivalsPastThePalette_NeverWearAHumansColour()
    {
        int n = ShutterRush.Characters.CharacterPalette.Count;
        var humanColours = Enumerable.Range(0, 3).Select(i => PartySetup.ParticipantColour(i, 3)).ToList();
        Assert.Equal(Enumerable.Range(0, 3).Select(PartySetup.Colour), humanColours);
        // Rivals start at index 3, right after the three humans.
        for (int i = 3; i < 41; i++)
            Assert.DoesNotContain(PartySetup.ParticipantColour(i, 3), humanColours);
        Assert.Equal(PartySetup.Colour(n - 1), PartySetup.ParticipantColour(n - 1, 3)); // inside the palette: as in single play
    }
}
