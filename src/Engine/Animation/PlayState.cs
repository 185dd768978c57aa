/*
 * Tells whether a director advances; a stopped one is Paused too.
 */
namespace Engine;

public enum PlayState
{
    Paused,
    Playing,
}
