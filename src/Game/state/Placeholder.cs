/*
 * Holds one empty static class, which has no state or behaviour and cannot be instantiated.
 */
namespace HillRoute.Game.State;

internal static class Placeholder { }
