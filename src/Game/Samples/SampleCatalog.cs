// Finds the sample scenes of the game assembly, so adding a sample is adding one class and nothing else.
using System.Reflection;

namespace ShutterRush.Samples;

public static class SampleCatalog
{
    private static readonly Lazy<IReadOnlyList<ISampleScene>> s_all = new(Discover);

    /// <summary>Every sample, ordered by name.</summary>
    public static IReadOnlyList<ISampleScene> All => s_all.Value;

    public static ISampleScene? Find(string name) =>
        All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    private static IReadOnlyList<ISampleScene> Discover() =>
        typeof(SampleCatalog).Assembly.GetTypes()
            .Where(t => typeof(ISampleScene).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (ISampleScene)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
}
