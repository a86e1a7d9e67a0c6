namespace ShutterRush.Navigation;

/// <summary>The cell whose object changed. A value, so every change hands its listeners a fresh copy they may keep,
/// and a moving wall's dozens of changes per refresh make no garbage.</summary>
public readonly record struct OnGridObjectChangedEventArgs(int x, int y);
