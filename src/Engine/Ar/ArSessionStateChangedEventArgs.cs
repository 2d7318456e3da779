namespace Showroom.Engine.Ar;

/// <summary>Passed to <see cref="ArSession.StateChanged"/>: the state that was entered.</summary>
public readonly record struct ArSessionStateChangedEventArgs(ArSessionState State);
