// Variable assets: named shared values that components read, assign and listen to instead of referencing each other.
// Owns the value, its previous value and its change callbacks; stored forms go through EncryptedPlayerPrefs.
// Depends on the engine's data assets and log only.
using System.Globalization;
using Engine;

namespace Tinderbox.Variables;

/// <summary>
/// A named value. Every assignment through <see cref="v"/> is a full one, even of the value already held: previous
/// value kept, optional log line, save when stored, change callbacks. Authored fields are public because scenes
/// and assets are authored in code.
/// </summary>
public class BaseVariable<T> : RegistrableScriptableObject, IStorable<T>
{
    private static readonly bool s_holdsEngineObjects = typeof(EngineObject).IsAssignableFrom(typeof(T));

    /// <summary>The value taken at each enable when the variable is not stored.</summary>
    public T initialValue = default!;

    /// <summary>Written only by the setter: the value the last accepted assignment replaced.</summary>
    [NonSerialized] protected T previousValue = default!;

    /// <summary>The current value; for a constant variable the authored value it keeps.</summary>
    public T value = default!;

    public bool isConstant;

    /// <summary>Log every assignment and every refused one.</summary>
    public bool debugChange;

    /// <summary>Take the value from the stored-value store at enable and write every new value back, under the asset's name.</summary>
    public bool isPlayerPref;

    /// <summary>What a stored variable takes when the store holds nothing valid for it.</summary>
    public T defaultValue = default!;

    /// <summary>The current value; a destroyed scene object reads as null. Writing runs the full setter.</summary>
    public T v
    {
        get => s_holdsEngineObjects && value is EngineObject { IsDestroyed: true } ? default! : value;
        set => Assign(value);
    }

    /// <summary>Reads and writes the initial value directly: no check, log or notice.</summary>
    public T InitialValue
    {
        get => initialValue;
        set => initialValue = value;
    }

    public T PreviousValue => previousValue;

    /// <summary>Enable step: a stored variable loads (which assigns), then assigns the loaded value once more;
    /// any other assigns its initial value. Both paths go through the setter, so a constant keeps its value.</summary>
    protected override void OnEnable()
    {
        if (isPlayerPref) v = Load();
        else v = initialValue;
    }

    public virtual void SetValue(T newVal) => v = newVal;

    /// <summary>Writes the current value to the store; nothing for types without a store.</summary>
    public virtual void Save() { }

    /// <summary>Reads the stored value; the zero value for types without a store.</summary>
    public virtual T Load() => default!;

    private void Assign(T newValue)
    {
        if (isConstant)
        {
            if (debugChange) Log.Info(Name + " is constant and cannot be modified", this);
            return;
        }
        previousValue = value;
        value = newValue;
        // Outside a running game (tools building assets) only the value changes.
        if (EngineLoop.Current is null) return;
        if (debugChange) Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} is set to : {1}", Name, newValue), this);
        if (isPlayerPref) Save();
        TriggerChange();
    }
}
