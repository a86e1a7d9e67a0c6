/*
 * Sends a message to the engine's log at the level set in LogType, passing this object along.
 */
using Engine;

namespace Tinderbox.Utils.Components;

/// <summary>Writes an authored message to the log when wired responses call it.</summary>
public sealed class SimpleLog : Component
{
    public enum Type
    {
        Log = 0,
        Warning = 1,
        Error = 2,
        Exception = 3,
    }

    public Type LogType;
    public string Message = "";

    public void Log() => Log(Message);

    public void Log(string log)
    {
        switch (LogType)
        {
            // Engine.Log is spelled out because plain Log means this class's methods here.
            case Type.Log: Engine.Log.Info(log, GameObject); break;
            case Type.Warning: Engine.Log.Warning(log, GameObject); break;
            case Type.Error: Engine.Log.Error(log, GameObject); break;
            // The exception is only built to be logged, not thrown, so the caller carries on.
            case Type.Exception: Engine.Log.Exception(new Exception(log), GameObject); break;
            default: throw new ArgumentOutOfRangeException(nameof(LogType));
        }
    }
}
