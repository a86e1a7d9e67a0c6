/*
 * Binds the typed listener to Vector3, matching the positions Vector3PEventSO raises, world or
 * screen.
 */
using System.Numerics;

namespace Tinderbox.Events;

public class Vector3PEventListenerComponent : TypedPEventListenerComponent<Vector3, Vector3PEventSO>
{
}
