using Spyglass.Engine.Objects;
using Spyglass.Engine.Typography;
using Spyglass.Engine.UI;
using Spyglass.Game.Platform;

namespace Spyglass.Game.Localization;

/// <summary>
/// Shows one entry of a string table in a text label, in the current language, and follows language
/// changes while active. Until it is pointed at an entry it leaves the label alone.
/// </summary>
public sealed class LocalizeStringEvent : Behaviour
{
    private ILocalizationService? service;

    /// <summary>The label it writes; set in the template (defaults to the first label below this object).</summary>
    public Text? Target;

    public string TableReference { get; private set; } = "";
    public string EntryReference { get; private set; } = "";

    public bool IsPointed => TableReference.Length > 0 && EntryReference.Length > 0;

    protected override void Awake() => Target ??= GameObject.GetComponentInChildren<Text>(includeInactive: true);

    protected override void OnEnable()
    {
        service = Game.GetService<ILocalizationService>();
        if (service is not null) service.SelectedLocaleChanged += OnLocaleChanged;
        if (IsPointed) RefreshString();
    }

    protected override void OnDisable()
    {
        if (service is not null) service.SelectedLocaleChanged -= OnLocaleChanged;
    }

    /// <summary>Points the binding at <paramref name="table"/>/<paramref name="entry"/> and shows it at once.</summary>
    public void SetReference(string table, string entry)
    {
        TableReference = table ?? "";
        EntryReference = entry ?? "";
        RefreshString();
    }

    /// <summary>Writes the entry's current text into the label. A missing entry shows its name, and is logged.</summary>
    public void RefreshString()
    {
        if (!IsPointed || Target is null) return;
        var svc = service ?? Game.GetService<ILocalizationService>();
        var text = svc?.GetLocalizedString(TableReference, EntryReference);
        if (text is null)
        {
            Game.Log.Warning($"No localized text for {TableReference}/{EntryReference}");
            text = EntryReference;
        }
        // Arabic is shaped once, here, and laid out right to left (left and right alignment swap).
        var arabic = ArabicShaper.ContainsArabic(text);
        Target.RightToLeft = arabic;
        Target.Value = arabic ? ArabicShaper.Shape(text) : text;
    }

    private void OnLocaleChanged(Locale _) => RefreshString();
}
