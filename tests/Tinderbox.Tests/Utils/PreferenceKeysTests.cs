/*
 * Checks how the keys protecting stored preferences are read from a JSON file in a folder, and how
 * they enter the check value saved beside each preference. The tests write a file, or something
 * that can't serve as one, into a temporary folder and call PreferenceKeys.Load on it. A missing
 * file gives the default keys, whereas a file that is present but unusable stops with
 * InvalidDataException. Loaded keys take effect once they are set as a service on the loop.
 */
using Engine;
using Tinderbox.Tests.Support;
using Tinderbox.Utils;

namespace Tinderbox.Tests.Utils;

public sealed class PreferenceKeysTests : LoopFixture
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own empty
    /// folder, and Dispose removes it with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("keys").FullName;

    public override void Dispose()
    {
        Directory.Delete(_dir, true);
        base.Dispose();
    }

    [Fact]
    public void Load_WithoutFile_GivesTheBuiltInDefault() =>
        Assert.Same(PreferenceKeys.Default, PreferenceKeys.Load(_dir));

    [Fact]
    public void ProductKeys_ChangeTheDigest_AndValuesWrittenUnderOtherKeysReadAsTampered()
    {
        // This value is written under the keys in force before the file is loaded. After the
        // switch its check value no longer matches, so reading gives the caller's fallback 1 and
        // not 4.
        EncryptedPlayerPrefs.SetInt("level", 4);
        File.WriteAllText(Path.Combine(_dir, "security.json"), """{ "privateKey": "AbCdEfGhIjKlMnOpQrSt", "keys": ["111", "222", "333"] }""");
        Loop.SetService(PreferenceKeys.Load(_dir));
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("level", 1));

        EncryptedPlayerPrefs.SetInt("level", 4);
        // The secondary key used for a value is saved by its index, counted from zero. The test
        // keys are multiples of 111, so index 1 gives (1 + 1) * 111 = 222, and the digest can be
        // rebuilt without knowing the choice beforehand.
        int index = PlayerPrefs.GetInt("level_used_key");
        string expected = EncryptedPlayerPrefs.Md5("int_AbCdEfGhIjKlMnOpQrSt_" + (index + 1) * 111 + "_4");
        Assert.Equal(expected, PlayerPrefs.GetString("level_encryption_check"));
        Assert.Equal(4, EncryptedPlayerPrefs.GetInt("level", 1));
    }

    /// <summary>
    /// The second private key has the full length and fails on its underscore alone. Secondary keys
    /// are numbered from zero in the message, so the four-digit one in the middle is "Secondary key
    /// 1".
    /// </summary>
    [Theory]
    [InlineData("""{ "privateKey": "short", "keys": ["111", "222", "333"] }""", "private key")]
    [InlineData("""{ "privateKey": "AbCdEfGhIjKlMnOpQr_t", "keys": ["111", "222", "333"] }""", "private key")]
    [InlineData("""{ "privateKey": "AbCdEfGhIjKlMnOpQrSt", "keys": ["111", "222"] }""", "3 secondary keys")]
    [InlineData("""{ "privateKey": "AbCdEfGhIjKlMnOpQrSt", "keys": ["111", "2222", "333"] }""", "Secondary key 1")]
    [InlineData("""{ "keys": ["111", "222", "333"] }""", "\"privateKey\"")]
    [InlineData("""{ "privateKey": "AbCdEfGhIjKlMnOpQrSt" }""", "\"keys\"")]
    [InlineData("""{ "privateKey": "AbCdEfGhIjKlMnOpQrSt", """, "not valid JSON")]
    public void Load_OfBadFile_NamesTheFileAndTheProblem_ButNotTheKey(string json, string fragment)
    {
        File.WriteAllText(Path.Combine(_dir, "security.json"), json);
        var ex = Assert.Throws<InvalidDataException>(() => PreferenceKeys.Load(_dir));
        Assert.Contains("security.json", ex.Message);
        Assert.Contains(fragment, ex.Message);
        Assert.DoesNotContain("AbCdEfGh", ex.Message);
    }

    private const string Valid = """{ "privateKey": "AbCdEfGhIjKlMnOpQrSt", "keys": ["111", "222", "333"] }""";

    private string KeysPath => Path.Combine(_dir, PreferenceKeys.FileName);

    [Fact]
    public void Load_OfAValidFileWithAByteOrderMark_IsAccepted()
    {
        // GetBytes adds no byte order mark, so the three bytes are put in front by hand.
        File.WriteAllBytes(KeysPath, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(Valid)]);
        Assert.Equal("AbCdEfGhIjKlMnOpQrSt", PreferenceKeys.Load(_dir).PrivateKey);
    }

    [Theory]
    [InlineData("invalid UTF-8", "not valid UTF-8")]
    [InlineData("invalid UTF-8 inside a text", "not valid UTF-8")]
    [InlineData("dangling link", "does not exist")]
    [InlineData("folder", "is a folder")]
    public void Load_OfSomethingThatIsNotAReadableFile_StopsNamingTheFile(string fault, string fragment)
    {
        switch (fault)
        {
            case "invalid UTF-8":
                File.WriteAllBytes(KeysPath, [0xFF, 0xFE, 0x7B, 0x7D]);
                break;
            case "invalid UTF-8 inside a text":
                // 0xC3 opens a two-byte sequence in UTF-8, but 0x28 can't continue one. The bad
                // pair sits inside a JSON string, so it must be reported as an encoding error and
                // not quietly replaced.
                File.WriteAllBytes(KeysPath, [.. System.Text.Encoding.UTF8.GetBytes("""{ "privateKey": "AbCdEfGhIjKlMnOpQr"""), 0xC3, 0x28, .. "\", \"keys\": [] }"u8.ToArray()]);
                break;
            case "dangling link":
                // The link itself exists while its target was never created. This must stop the
                // load, unlike a missing file, which falls back to the defaults.
                File.CreateSymbolicLink(KeysPath, Path.Combine(_dir, "missing.json"));
                break;
            case "folder":
                Directory.CreateDirectory(KeysPath);
                break;
        }
        var ex = Assert.Throws<InvalidDataException>(() => PreferenceKeys.Load(_dir));
        Assert.Contains(KeysPath, ex.Message);
        Assert.Contains(fragment, ex.Message);
    }
}
