using Tinderbox.Utils;

namespace Tinderbox.Variables;

/// <summary>A shared 32-bit float. There are no bounds; the operators assign through the setter (see each).</summary>
public class FloatVariable : BaseVariable<float>
{
    public override void Save() => EncryptedPlayerPrefs.SetFloat(Name, value);

    public override float Load()
    {
        v = EncryptedPlayerPrefs.GetFloat(Name, defaultValue);
        return value;
    }

    public void Add(float x) => v = value + x;

    /// <summary>Assigns value + 1 to the operand itself and returns it.</summary>
    public static FloatVariable operator ++(FloatVariable a)
    {
        a.v = a.value + 1f;
        return a;
    }

    /// <summary>Assigns value − 1 to the operand itself and returns it.</summary>
    public static FloatVariable operator --(FloatVariable a)
    {
        a.v = a.value - 1f;
        return a;
    }

    /// <summary>Negates the operand itself (an assignment) and returns it.</summary>
    public static FloatVariable operator -(FloatVariable a)
    {
        a.v = -a.value;
        return a;
    }

    public static FloatVariable operator +(FloatVariable a) => a;

    /// <summary>A new unnamed, unstored asset holding the sum; the operands are unchanged.</summary>
    public static FloatVariable operator +(FloatVariable a, FloatVariable b) => Fresh(a.value + b.value);

    /// <summary>A new unnamed, unstored asset holding the difference; the operands are unchanged.</summary>
    public static FloatVariable operator -(FloatVariable a, FloatVariable b) => Fresh(a.value - b.value);

    // Not registered with the loop's assets: a temporary result must not stay findable (or alive) for ever.
    private static FloatVariable Fresh(float result)
    {
        var r = new FloatVariable();
        r.RunEnable();
        r.v = result;
        return r;
    }
}
