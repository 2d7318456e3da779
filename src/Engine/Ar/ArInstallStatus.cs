namespace Showroom.Engine.Ar;

/// <summary>Outcome of an install request.</summary>
public enum ArInstallStatus { Pending, Success, Refused, NotNeeded, Failed }
