/*
 * Shares one switch value, stored through EncryptedPlayerPrefs.
 */
using Tinderbox.Utils;

namespace Tinderbox.Variables;

public class BoolVariable : BaseVariable<bool>
{
    public override void Save() => EncryptedPlayerPrefs.SetBool(Name, value);

    public override bool Load()
    {
        v = EncryptedPlayerPrefs.GetBool(Name, defaultValue);
        // For a constant this is the kept value, not the stored one.
        return value;
    }

    public void Toggle() => v = !value;
}
