namespace HillRoute.Game.State;

/// <summary>A medal for a completion time: gold is the fastest.</summary>
public enum Medal { None, Bronze, Silver, Gold }
