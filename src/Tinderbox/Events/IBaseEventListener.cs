namespace Tinderbox.Events;

/// <summary>Marker of every listener component.</summary>
public interface IBaseEventListener
{
}
