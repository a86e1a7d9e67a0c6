namespace ShutterRush;

/// <summary>Names the severity argument of error events; carries nothing.</summary>
public sealed class GAErrorSeverity
{
}
