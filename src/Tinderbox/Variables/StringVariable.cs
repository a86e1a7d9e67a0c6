/*
 * Text stored through EncryptedPlayerPrefs under the variable's Name, with a null value or default
 * passed as "".
 */
using Tinderbox.Utils;

namespace Tinderbox.Variables;

public class StringVariable : BaseVariable<string>
{
    public override void Save() => EncryptedPlayerPrefs.SetString(Name, value ?? "");

    public override string Load()
    {
        v = EncryptedPlayerPrefs.GetString(Name, defaultValue ?? "");
        return value;
    }
}
