// A small scene of its own that shows one piece of the game in the window (--sample NAME): for screenshots,
// for trying a feature without playing a level, and as a living example of how the piece is wired.
using Engine;

namespace ShutterRush.Samples;

/// <summary>A scene built by code, found by <see cref="SampleCatalog"/> through its public parameterless constructor.</summary>
public interface ISampleScene
{
    /// <summary>The name given to --sample, lower case, no spaces.</summary>
    string Name { get; }

    /// <summary>One line for --help.</summary>
    string Description { get; }

    void Build(Scene scene);
}
