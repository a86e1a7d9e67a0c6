/*
 * Names progression states by fixed numbers; a field left unassigned reads Undefined, not Start.
 */
namespace ShutterRush;

public enum GAProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
