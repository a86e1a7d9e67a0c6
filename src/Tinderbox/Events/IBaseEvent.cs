namespace Tinderbox.Events;

/// <summary>Contract of every event asset; the listener is passed untyped and must be of the event's listener class.</summary>
public interface IBaseEvent
{
    void AddListener(object listener);

    void RemoveListener(object listener);
}
