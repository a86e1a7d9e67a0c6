using Engine;
using ShutterRush.Pooling;

namespace Game.Tests.Pooling;

/// <summary>A shared record of what pooled objects were told; a data asset, so every copy writes to the same one.</summary>
public sealed class PoolJournal : DataAsset
{
    public readonly List<string> Lines = new();
}

/// <summary>Writes its pool notices and its wake-ups to the journal, tagged with its object's name and its own label.</summary>
public sealed class JournalingPoolable : Component, IPoolableComponent
{
    public PoolJournal? journal;
    public string label = "";

    protected override void Awake() => journal?.Lines.Add($"{GameObject.Name}:{label}:awake");

    public void Spawned() => journal?.Lines.Add($"{GameObject.Name}:{label}:spawned");

    public void Despawned() => journal?.Lines.Add($"{GameObject.Name}:{label}:despawned");
}
