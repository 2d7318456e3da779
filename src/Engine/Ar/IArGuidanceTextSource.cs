namespace Showroom.Engine.Ar;

/// <summary>
/// Supplies translated guidance texts (the app's localization component implements it). Used by the
/// onboarding animation and the tracking-reason display while their localize-texts setting is on.
/// </summary>
public interface IArGuidanceTextSource
{
    /// <summary>The translations have been loaded.</summary>
    bool TextsReady { get; }
    /// <summary>The translated text, or null / empty when there is none (the English text is used then).</summary>
    string? GetText(ArGuidanceText text);
}
