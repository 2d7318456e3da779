using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Localization;
using Showroom.Engine.Ui;

namespace AR.DevelopmentKit.UI;

/// <summary>
/// The translated texts of the AR onboarding: the two instruction captions and the six reasons why
/// tracking is lost, taken from the string table "ReasonsUX" of the app's language. The table is asked
/// for when the component is created; until it arrives the texts are empty and the instruction flow
/// waits. The onboarding hints and the tracking banner read the texts through
/// <see cref="IArGuidanceTextSource"/> and fall back to English for a text that is empty.
/// </summary>
public class LocalizationManager : Behaviour, IArGuidanceTextSource
{
    /// <summary>The languages the guidance may be shown in.</summary>
    public enum SupportedLanguages
    {
        ChineseSimplified = 0, English = 1, French = 2, German = 3, Hindi = 4, Italian = 5,
        Japanese = 6, Korean = 7, Portuguese = 8, Russian = 9, Spanish = 10,
    }

    public const string k_ReasonUxTable = "ReasonsUX";
    /// <summary>Largest automatic font size for the simplified-Chinese font.</summary>
    public const int k_MaxAutoSizeSC = 70;
    public const string k_Init = "INIT", k_Motion = "MOTION", k_Light = "LIGHT", k_Features = "FEATURES",
        k_Unsupported = "UNSUPPORTED", k_None = "NONE", k_MoveDevice = "MOVE_DEVICE", k_TapToPlace = "TAP_TO_PLACE";

    /// <summary>The language the texts are in; set from the app's language when the load is asked for.</summary>
    public SupportedLanguages CurrentLocalizedLanguage;
    [NotSerialized] public string localizedInit = "", localizedMotion = "", localizedLight = "", localizedFeatures = "",
        localizedUnsupported = "", localizedNone = "", localizedMoveDevice = "", localizedTapToPlace = "";
    /// <summary>All eight texts have been taken from the table.</summary>
    [NotSerialized] public bool m_ReasonsComplete;
    [Serialized] private FontAsset? m_SimplifiedChineseFont, m_JapaneseFont, m_KoreanFont, m_HindiFont;
    [Serialized] private TextGraphic? m_InstructionText, m_ReasonText;
    /// <summary>Ask for the table when created (on by default; tests hand a load in themselves when off).</summary>
    public bool loadOnCreate = true;

    private bool _loadFailed;
    private Action<StringTableLoadOperation>? _onCompleted;

    public bool localizationComplete => m_ReasonsComplete;

    /// <summary>The last load ended without a table: the guidance goes on in English rather than waiting for ever.</summary>
    public bool localizationFailed => _loadFailed && !m_ReasonsComplete;

    public FontAsset? simplifiedChineseFont { get => m_SimplifiedChineseFont; set => m_SimplifiedChineseFont = value; }
    public FontAsset? japaneseFont { get => m_JapaneseFont; set => m_JapaneseFont = value; }
    public FontAsset? koreanFont { get => m_KoreanFont; set => m_KoreanFont = value; }
    public FontAsset? hindiFont { get => m_HindiFont; set => m_HindiFont = value; }
    public TextGraphic? instructionText { get => m_InstructionText; set => m_InstructionText = value; }
    public TextGraphic? reasonText { get => m_ReasonText; set => m_ReasonText = value; }

    protected override void OnCreate()
    {
        if (!loadOnCreate) return;
        CurrentLocalizedLanguage = LanguageOf(LocalizationSettings.CurrentLanguage);
        _onCompleted ??= OnCompletedReasonsUX;
        LocalizedStringDatabase.GetTableAsync(k_ReasonUxTable).Completed += _onCompleted;
    }

    /// <summary>Completion of a load of the table: takes the eight texts (once); a failed load changes nothing.</summary>
    public void OnCompletedReasonsUX(StringTableLoadOperation obj)
    {
        if (obj is null || obj.Status != AsyncOperationStatus.Succeeded || obj.Result is null)
        {
            _loadFailed = true;
            return;
        }
        if (m_ReasonsComplete) return;
        var table = obj.Result;
        localizedInit = Take(table, k_Init);
        localizedMotion = Take(table, k_Motion);
        localizedLight = Take(table, k_Light);
        localizedFeatures = Take(table, k_Features);
        localizedUnsupported = Take(table, k_Unsupported);
        localizedNone = Take(table, k_None);
        localizedMoveDevice = Take(table, k_MoveDevice);
        localizedTapToPlace = Take(table, k_TapToPlace);
        CurrentLocalizedLanguage = LanguageOf(table.Language);
        m_ReasonsComplete = true;
    }

    private static string Take(StringTable table, string key)
    {
        var entry = table.GetEntry(key);
        if (entry is not null) return entry.LocalizedValue;
        Log.Error($"Localization: the {table} has no entry '{key}'; that text is shown in English");
        return "";
    }

    /// <summary>The language of a language code; English for one not listed.</summary>
    public static SupportedLanguages LanguageOf(string code)
    {
        string main = code.Split('-')[0];
        return main switch
        {
            "zh" => SupportedLanguages.ChineseSimplified,
            "fr" => SupportedLanguages.French,
            "de" => SupportedLanguages.German,
            "hi" => SupportedLanguages.Hindi,
            "it" => SupportedLanguages.Italian,
            "ja" => SupportedLanguages.Japanese,
            "ko" => SupportedLanguages.Korean,
            "pt" => SupportedLanguages.Portuguese,
            "ru" => SupportedLanguages.Russian,
            "es" => SupportedLanguages.Spanish,
            _ => SupportedLanguages.English,
        };
    }

    bool IArGuidanceTextSource.TextsReady => m_ReasonsComplete;

    string? IArGuidanceTextSource.GetText(ArGuidanceText text) => text switch
    {
        ArGuidanceText.Init => localizedInit,
        ArGuidanceText.Motion => localizedMotion,
        ArGuidanceText.Light => localizedLight,
        ArGuidanceText.Features => localizedFeatures,
        ArGuidanceText.Unsupported => localizedUnsupported,
        ArGuidanceText.None => localizedNone,
        ArGuidanceText.MoveDevice => localizedMoveDevice,
        ArGuidanceText.TapToPlace => localizedTapToPlace,
        _ => null,
    };
}
