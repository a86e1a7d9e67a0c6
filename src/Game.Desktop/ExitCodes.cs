namespace ShutterRush;

/// <summary>The process exit codes, each listed in the README; scripts tell the failures apart by them.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>No window (no display, or it failed), a screenshot not written, or the sounds not exported.</summary>
    public const int NoWindowOrOutput = 1;
    /// <summary>A bad command line, a data folder that cannot be a folder, or a --trace-state file that cannot be made.</summary>
    public const int BadOption = 2;
    /// <summary>security.json is there but unusable.</summary>
    public const int BadKeyFile = 3;
    /// <summary>No level file at all is valid.</summary>
    public const int NoLevel = 4;
    /// <summary>--levels N did not finish within its frame budget.</summary>
    public const int LevelsNotFinished = 5;
    /// <summary>Another copy of the game holds the data folder.</summary>
    public const int FolderInUse = 6;
    /// <summary>A file the run was asked to write (--trace-state) failed while written, e.g. on a full disk.</summary>
    public const int WriteFailed = 7;
    /// <summary>Online play could not host or join, or lost the connection.</summary>
    public const int OnlineFailed = 8;
}
