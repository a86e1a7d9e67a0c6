namespace Tinderbox.Variables;

/// <summary>A value that can be written to and read from the stored-value store.</summary>
public interface IStorable<T>
{
    void Save();

    T Load();
}
