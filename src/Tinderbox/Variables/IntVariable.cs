using Tinderbox.Utils;

namespace Tinderbox.Variables;

/// <summary>A shared whole number. There are no bounds; the operators assign through the setter (see each).</summary>
public class IntVariable : BaseVariable<int>
{
    public override void Save() => EncryptedPlayerPrefs.SetInt(Name, value);

    public override int Load()
    {
        v = EncryptedPlayerPrefs.GetInt(Name, defaultValue);
        return value;
    }

    public void Add(int x) => v = value + x;

    /// <summary>Assigns value + 1 to the operand itself and returns it.</summary>
    public static IntVariable operator ++(IntVariable a)
    {
        a.v = a.value + 1;
        return a;
    }

    /// <summary>Assigns value − 1 to the operand itself and returns it.</summary>
    public static IntVariable operator --(IntVariable a)
    {
        a.v = a.value - 1;
        return a;
    }

    /// <summary>Negates the operand itself (an assignment) and returns it.</summary>
    public static IntVariable operator -(IntVariable a)
    {
        a.v = -a.value;
        return a;
    }

    public static IntVariable operator +(IntVariable a) => a;

    /// <summary>A new unnamed, unstored asset holding the sum; the operands are unchanged.</summary>
    public static IntVariable operator +(IntVariable a, IntVariable b) => Fresh(a.value + b.value);

    /// <summary>A new unnamed, unstored asset holding the difference; the operands are unchanged.</summary>
    public static IntVariable operator -(IntVariable a, IntVariable b) => Fresh(a.value - b.value);

    // Not registered with the loop's assets: a temporary result must not stay findable (or alive) for ever.
    private static IntVariable Fresh(int result)
    {
        var r = new IntVariable();
        r.RunEnable();
        r.v = result;
        return r;
    }
}
