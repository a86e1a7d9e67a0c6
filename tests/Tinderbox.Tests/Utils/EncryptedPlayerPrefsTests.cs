/*
 * Checks EncryptedPlayerPrefs from both sides: tests write through it and look at the raw entries
 * through PlayerPrefs, or change the raw entries and read back through it. One stored value takes
 * three entries: the name itself, the name with "_encryption_check" for the digest, and the name
 * with "_used_key" for the index of the secondary key that went into the digest. A read recomputes
 * the digest and gives the caller's default when it does not match. Both classes are static and
 * act on the current engine loop, which the fixture supplies; the last test swaps in a loop of its
 * own and then puts the fixture's back.
 */
using Engine;
using Tinderbox.Tests.Support;
using Tinderbox.Utils;

namespace Tinderbox.Tests.Utils;

public sealed class EncryptedPlayerPrefsTests : LoopFixture
{
    // Computed outside .NET: printf '%s' "<text>" | md5sum
    private static readonly string[] s_fiveDigests =
    [
        "ea7943b8f7c04b07aeab820e8fbdea89", // int_Xq7Tz2Lm9Rb4Kw1Hn8Vd_a3F_5
        "e97002a3af9514318c982e9f1f2b89d9", // int_Xq7Tz2Lm9Rb4Kw1Hn8Vd_Q8k_5
        "df2862132db2e457cc2f474464b60e58", // int_Xq7Tz2Lm9Rb4Kw1Hn8Vd_7Zp_5
    ];

    /// <summary>
    /// The accented and Chinese text pins the UTF-8 encoding. The last text is the one hashed when
    /// -0.0015 is stored with key index 0, so its digest appears again in WrittenDigests.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("Grüße, 写真", "def4377bb06c1aedca9f9b963e0b0620")]
    [InlineData("float_Xq7Tz2Lm9Rb4Kw1Hn8Vd_a3F_-2", "ff7fb6b71d7c1d86ea217603b6807d4a")]
    public void Md5_MatchesIndependentDigestOfUtf8Bytes(string text, string expected) =>
        Assert.Equal(expected, EncryptedPlayerPrefs.Md5(text));

    [Fact]
    public void StoringAKnownKeyAgain_MakesNoGarbage()
    {
        // A coin picked up stores the count: the value, its digest and the key index, every time.
        EncryptedPlayerPrefs.SetInt("coins", 1);
        // Both names are written once before measuring, so the cost of creating their entries is
        // not counted.
        EncryptedPlayerPrefs.SetFloat("volume", 0.5f);
        // One clean round of three: the runtime may allocate on the thread while it recompiles what other tests run too.
        long allocated = long.MaxValue;
        // Starting at long.MaxValue makes the first round run. The loop ends at the first round
        // that allocates nothing; if three rounds all allocate, the last count fails the final
        // assertion.
        for (int round = 0; round < 3 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 2; i < 12; i++)
            {
                // The value changes on each pass, from 74 up to 407, so the digest text changes
                // too and a skipped write of an equal value could not hide an allocation.
                EncryptedPlayerPrefs.SetInt("coins", i * 37);
                EncryptedPlayerPrefs.SetFloat("volume", i / 16f);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The last pass has i = 11, so 407 and 0.6875 must read back. This shows that the measured
        // writes really stored verifiable values.
        Assert.Equal(11 * 37, EncryptedPlayerPrefs.GetInt("coins", -1));
        Assert.Equal(11 / 16f, EncryptedPlayerPrefs.GetFloat("volume", -1f));
        // The digest is rewritten in the store's own buffer for it.
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void SetInt_StoresValueDigestAndKeyIndex_InTheDocumentedForm()
    {
        var seen = new HashSet<int>();
        // The index varies between writes. If it is drawn evenly from three, the chance that forty
        // writes miss one of them is about 3 * (2/3)^40, under one in a million.
        for (int i = 0; i < 40; i++)
        {
            EncryptedPlayerPrefs.SetInt("lives", 5);
            int index = PlayerPrefs.GetInt("lives_used_key", -1);
            Assert.InRange(index, 0, 2);
            seen.Add(index);
            Assert.Equal(5, PlayerPrefs.GetInt("lives"));
            Assert.Equal(s_fiveDigests[index], PlayerPrefs.GetString("lives_encryption_check"));
            // The default of 1 differs from the stored 5, so a failed check cannot pass as a good
            // read.
            Assert.Equal(5, EncryptedPlayerPrefs.GetInt("lives", 1));
        }
        // Every secondary key gets used, so two writes of one value may store different digests.
        Assert.Equal(3, seen.Count);
    }

    // Digests from md5sum of "<tag>_Xq7Tz2Lm9Rb4Kw1Hn8Vd_<secondary key>_<value text>", for keys a3F, Q8k and 7Zp.
    public static TheoryData<string, Action<string>, string[]> WrittenDigests => new()
    {
        { "int -7", k => EncryptedPlayerPrefs.SetInt(k, -7),
            ["1a107682a4c7b8064eaa90f52ab06e0e", "a595457e2ff2d724563117e861cc2726", "8ea4103b0b3ca1b42da252281f020b27"] },
        { "bool true", k => EncryptedPlayerPrefs.SetBool(k, true),
            ["95aa158b317445d292ef2646b81a92b2", "7b299056732f824f76835abd4f55f227", "cee7aa9af74f590cb1f550fa9ca2263f"] },
        { "float 1.5", k => EncryptedPlayerPrefs.SetFloat(k, 1.5f),
            ["ac262ad90fb20838e714ad81bbfef2be", "5f0b128563508d70449d6f471b6a5979", "15b3d7ef4b7f8983b724f1e202f9c2b6"] },
        { "float -0.0015", k => EncryptedPlayerPrefs.SetFloat(k, -0.0015f),
            ["ff7fb6b71d7c1d86ea217603b6807d4a", "2987db713a385cae3c506e5c50818436", "723820ec0e50f9f8f1555cff69b5bc14"] },
        { "string", k => EncryptedPlayerPrefs.SetString(k, "Ann Lee"),
            ["05d853b3db2de7e5d5d8f79a562d5679", "2e2128b74b0f5dd631d6ca8c7b0bdff7", "c69879dcdd0de89590852ebe564d21d5"] },
    };

    [Theory]
    [MemberData(nameof(WrittenDigests))]
    public void Set_StoresTheDigestOfTagPrivateKeySecondaryKeyAndValueText(string what, Action<string> write, string[] digests)
    {
        // Repeated writes give different secondary keys a chance to come up; whichever index was
        // stored selects the digest to expect. Unlike the forty-write test, this one does not
        // demand that all three appear.
        for (int i = 0; i < 12; i++)
        {
            write("entry");
            int index = PlayerPrefs.GetInt("entry_used_key", -1);
            Assert.InRange(index, 0, 2);
            // Assert.True is used for its message, which names the case and the key index on
            // failure.
            Assert.True(digests[index] == PlayerPrefs.GetString("entry_encryption_check"), $"{what} with secondary key {index}");
        }
    }

    /// <summary>
    /// Flooring shows on negatives: -0.0015 becomes -1.5 and then -2, where truncation would give
    /// -1. The 2.6 case pins single precision: 2.6f is slightly below 2.6, and its product with
    /// 1000 rounds to 2600 as a float, while a double product would floor to 2599.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "1500")]
    [InlineData(-0.0015f, "-2")]
    [InlineData(2.5f, "2500")]
    [InlineData(2.5004f, "2500")]
    [InlineData(2.6f, "2600")]
    [InlineData(0f, "0")]
    [InlineData(-1f, "-1000")]
    public void FloatText_IsFlooredThousandfold(float value, string expected) =>
        Assert.Equal(expected, EncryptedPlayerPrefs.FloatText(value));

    /// <summary>
    /// Without a default from the caller, a missing int reads as 0 and a missing string as empty.
    /// </summary>
    [Fact]
    public void Get_OfNameNeverWritten_ReturnsTheCallersDefault()
    {
        Assert.Equal(7, EncryptedPlayerPrefs.GetInt("nothing", 7));
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("nothing"));
        Assert.Equal(2.5f, EncryptedPlayerPrefs.GetFloat("nothing", 2.5f));
        Assert.Equal("dflt", EncryptedPlayerPrefs.GetString("nothing", "dflt"));
        Assert.Equal("", EncryptedPlayerPrefs.GetString("nothing"));
        Assert.True(EncryptedPlayerPrefs.GetBool("nothing", true));
    }

    [Fact]
    public void GetInt_AfterValueEditedOutsideTheGame_ReturnsDefault_AndRepairsNothing()
    {
        EncryptedPlayerPrefs.SetInt("coins", 5);
        // Changing the raw value leaves the digest for 5 in place, so the check on 6 fails.
        PlayerPrefs.SetInt("coins", 6);
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("coins", 1));
        // A failed read has no side effects: the edited 6 and its digest entry stay, and nothing
        // is logged.
        Assert.Equal(6, PlayerPrefs.GetInt("coins"));
        Assert.True(PlayerPrefs.HasKey("coins_encryption_check"));
        Assert.Empty(Capture.Entries);
    }

    /// <summary>
    /// The digest covers the floored thousandfold text, not the exact float. 2.5 and 2.5004 both
    /// give "2500", so the edited value passes and is returned as it is; 2.501 gives "2501" and
    /// falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(2.5004f, 2.5004f)] // same floored thousandfold value: still checks out
    [InlineData(2.6f, 0f)]
    [InlineData(2.501f, 0f)]
    public void GetFloat_AfterValueEditedOutsideTheGame(float edited, float expected)
    {
        EncryptedPlayerPrefs.SetFloat("speed", 2.5f);
        Assert.Equal(2.5f, EncryptedPlayerPrefs.GetFloat("speed", 0f));
        PlayerPrefs.SetFloat("speed", edited);
        Assert.Equal(expected, EncryptedPlayerPrefs.GetFloat("speed", 0f));
    }

    [Fact]
    public void GetString_AfterValueEditedOutsideTheGame_ReturnsDefault()
    {
        EncryptedPlayerPrefs.SetString("name", "Ann");
        Assert.Equal("Ann", EncryptedPlayerPrefs.GetString("name", "x"));
        PlayerPrefs.SetString("name", "Bob");
        Assert.Equal("x", EncryptedPlayerPrefs.GetString("name", "x"));
    }

    /// <summary>
    /// The actions run after the test has stored a good value under "k", so each case breaks one
    /// entry of a valid set. Indexes 3 and -1 lie just outside the range 0 to 2, and the capitals
    /// case shows that digests are compared case-sensitively.
    /// </summary>
    public static TheoryData<string, Action> Tampering => new()
    {
        { "digest missing", () => PlayerPrefs.DeleteKey("k_encryption_check") },
        { "digest in capitals", () => PlayerPrefs.SetString("k_encryption_check", PlayerPrefs.GetString("k_encryption_check").ToUpperInvariant()) },
        { "key index 3", () => PlayerPrefs.SetInt("k_used_key", 3) },
        { "key index -1", () => PlayerPrefs.SetInt("k_used_key", -1) },
        { "value missing", () => PlayerPrefs.DeleteKey("k") },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public void GetInt_FailsTheCheck_WhenStoredEntriesAreWrong(string what, Action tamper)
    {
        EncryptedPlayerPrefs.SetInt("k", 12);
        tamper();
        // The default -9 is neither the stored 12 nor the 0 of a missing int, so only a failed
        // check can produce it.
        Assert.True(EncryptedPlayerPrefs.GetInt("k", -9) == -9, what);
    }

    [Fact]
    public void SetBool_StoresIntegerOneWithIntTag()
    {
        EncryptedPlayerPrefs.SetBool("sound", true);
        Assert.Equal(1, PlayerPrefs.GetInt("sound"));
        // A bool is hashed with the int tag, so GetInt accepts the entry that SetBool wrote. The
        // bool reads pass the opposite of the expected value as default, which keeps a fallback
        // from looking like success.
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("sound", 0));
        Assert.True(EncryptedPlayerPrefs.GetBool("sound", false));
        EncryptedPlayerPrefs.SetBool("sound", false);
        Assert.False(EncryptedPlayerPrefs.GetBool("sound", true));
    }

    [Fact]
    public void DeleteKey_RemovesAllThreeEntries_AndIgnoresUnknownNames()
    {
        EncryptedPlayerPrefs.SetInt("k", 3);
        PlayerPrefs.SetInt("other", 1);
        Assert.True(EncryptedPlayerPrefs.HasKey("k"));
        EncryptedPlayerPrefs.DeleteKey("k");
        // Deleting a name that was never stored must not throw.
        EncryptedPlayerPrefs.DeleteKey("never");
        Assert.False(PlayerPrefs.HasKey("k"));
        Assert.False(PlayerPrefs.HasKey("k_encryption_check"));
        Assert.False(PlayerPrefs.HasKey("k_used_key"));
        Assert.True(PlayerPrefs.HasKey("other"));
    }

    [Fact]
    public void HasKey_LooksAtTheValueEntryOnly()
    {
        // Written through PlayerPrefs, the value has no digest or key index. HasKey still reports
        // it, yet GetInt returns the default 0 instead of 4.
        PlayerPrefs.SetInt("plain", 4);
        Assert.True(EncryptedPlayerPrefs.HasKey("plain"));
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("plain", 0));
    }

    // Records the writes and deletions that reach the device store, in order.
    private sealed class RecordingStore : IPreferenceStore
    {
        /// <summary>
        /// Holds the real values, so reads through the wrapper return what was written while Log
        /// collects the changes.
        /// </summary>
        private readonly MemoryPreferenceStore _inner = new();
        public readonly List<string> Log = new();
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) { Log.Add("set " + key); _inner.SetInt(key, value); }
        public void SetFloat(string key, float value) { Log.Add("set " + key); _inner.SetFloat(key, value); }
        public void SetString(string key, string value) { Log.Add("set " + key); _inner.SetString(key, value); }
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) { Log.Add("delete " + key); _inner.DeleteKey(key); }
        public void DeleteAll() => Log.Add("delete all");
        public void Flush() { }
    }

    [Fact]
    public void WritesAndDeletions_ReachTheStoreInTheirOrder()
    {
        var store = new RecordingStore();
        // While this loop is current, the static calls go to the recording store rather than the
        // fixture's.
        using (var loop = new EngineLoop(new EngineOptions { Preferences = store, Clock = new ManualClock(), Logger = Loop.Logger }))
        {
            EncryptedPlayerPrefs.SetInt("k", 3);
            EncryptedPlayerPrefs.SetFloat("f", 1.5f);
            EncryptedPlayerPrefs.SetString("s", "x");
            EncryptedPlayerPrefs.DeleteKey("k");
        }
        // The inner loop is disposed by now, so the fixture's loop has to be made current again
        // for whatever runs after this.
        Loop.MakeCurrent();
        // The order within a set is value, digest, key index, and a deletion follows the same
        // order. The exact comparison also proves that no further writes happen, not even on
        // disposal.
        Assert.Equal(
        [
            "set k", "set k_encryption_check", "set k_used_key",
            "set f", "set f_encryption_check", "set f_used_key",
            "set s", "set s_encryption_check", "set s_used_key",
            "delete k", "delete k_encryption_check", "delete k_used_key",
        ], store.Log);
    }
}
