using Spyglass.Engine;
using Spyglass.Engine.Automation;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Resources;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.World;
using Spyglass.Game.Analytics;
using Spyglass.Game.Core;

namespace Spyglass.Game.Map;

/// <summary>
/// One button of the map. Its place among its siblings tells its level and whether it is the chest
/// before a tenth level; the saved progress tells its look and whether a tap starts it.
/// </summary>
public sealed class LevelButton : Behaviour, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IUiTreeElement
{
    /// <summary>How much an unlocked button grows while the mouse is over it.</summary>
    public const float HoverScale = 1.12f;

    public int level;

    /// <summary>The level the player plays next; the same for every button.</summary>
    public static int maxLevel;

    public WorldLabel? levelNumText;
    public GameObject? starsGroup;
    public Sprite? StarOnSprite;
    public Sprite? CompletedLevelSprite;
    public Sprite? NextLevelSprite;
    public Sprite? BonusSprite;
    public GameObject? BonusImage;
    public bool isUnlocked;
    public bool isBonus;

    /// <summary>The glow around the next level's button (the button's fourth child, off until then).</summary>
    public GameObject? halo;

    /// <summary>The map's camera controller, so a hover during the opening leaves the pop-in alone.</summary>
    public LevelSelectController? mapController;

    public int Stars { get; private set; }

    private bool hovered;

    internal static void ResetStatics() => maxLevel = 0;

    // Scripts see the map's buttons as buttons, usable when a tap would start them.
    string IUiTreeElement.UiTreeKind => "button";

    bool? IUiTreeElement.UiTreeInteractable => isUnlocked;

    public static int LevelOf(int sibling) => sibling + 1 - (sibling + 1) / 11;

    public static bool IsChestAt(int sibling) => (sibling - sibling / 11) % 10 != 0 && LevelOf(sibling) % 10 == 0;

    private SpriteRenderer? Face => GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        maxLevel = GameManager.Instance!.GameData.Levels.Count + 1;
        var t = Transform;
        if (t.ChildCount > 1) starsGroup = t.GetChild(1).GameObject;
        if (t.ChildCount > 0) levelNumText = t.GetChild(0).GameObject.GetComponent<WorldLabel>();
        if (t.ChildCount > 3) halo ??= t.GetChild(3).GameObject;
        var sibling = t.GetSiblingIndex();
        level = LevelOf(sibling);
        if (IsChestAt(sibling))
        {
            levelNumText?.GameObject.SetActive(false);
            if (Face is { } face) face.Sprite = BonusSprite;
            ActivateChest(0);
            starsGroup?.SetActive(false);
            isBonus = true;
        }
        else if (levelNumText is not null) levelNumText.Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        CheckAndUpdateLevel();
    }

    public void ActivateChest(int index)
    {
        if (BonusImage is null) return;
        var looks = BonusImage.Transform;
        BonusImage.SetActive(true);
        for (var i = 0; i < looks.ChildCount; i++) looks.GetChild(i).GameObject.SetActive(false);
        if (index >= 0 && index < looks.ChildCount) looks.GetChild(index).GameObject.SetActive(true);
        GameAnalyticsManager.instance?.ReportEvent("ActivateChest: " + index);
    }

    private bool BonusPlayed => Game.Prefs.GetInt(PrefKeys.Bonus(level), PrefKeys.Defaults.Bonus) != 0;

    public void CheckAndUpdateLevel()
    {
        if (isBonus)
        {
            if (level < maxLevel)
            {
                isUnlocked = true;
                ActivateChest(2);
            }
            else if (level == maxLevel)
            {
                isUnlocked = true;
                ActivateChest(BonusPlayed ? 2 : 1);
            }
            return;
        }
        if (level < maxLevel)
        {
            isUnlocked = true;
            if (Face is { } face) face.Sprite = CompletedLevelSprite;
            ShowStars();
        }
        else if (level == maxLevel && (level % 10 != 0 || BonusPlayed))
        {
            isUnlocked = true;
            if (Face is { } face) face.Sprite = NextLevelSprite;
            if (halo is not null)
            {
                halo.SetActive(true);
                halo.Transform.DOScale(1.15f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            }
        }
        if (!isUnlocked && levelNumText is not null) levelNumText.Color = Color.FromHex("#E4E8EF");
    }

    /// <summary>Lights the first stars of the level's record; a record claiming more stars than the button has lights them all.</summary>
    private void ShowStars()
    {
        if (starsGroup is null) return;
        starsGroup.SetActive(true);
        var levels = GameManager.Instance!.GameData.Levels;
        var stars = level - 1 < levels.Count ? levels[level - 1].Stars : 0;
        var shown = starsGroup.Transform.ChildCount;
        Stars = Math.Clamp(stars, 0, shown);
        for (var i = 0; i < Stars; i++)
            if (starsGroup.Transform.GetChild(i).GameObject.GetComponent<SpriteRenderer>() is { } star) star.Sprite = StarOnSprite;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // A press that turned into a drag of the map is a scroll, not a choice.
        var events = eventData.EventSystem;
        var moved = System.Numerics.Vector2.Distance(eventData.Position, eventData.PressPosition);
        if (moved > events.EffectiveDragThreshold) return;
        if (isUnlocked) SelectLevel();
    }

    public void SelectLevel()
    {
        var gm = GameManager.Instance!;
        if (isBonus)
        {
            // Only the chest the player stands at plays. A played chest, or one already passed whose flag
            // went missing (a lost preferences file), only marks the way: it must not pay out again.
            if (BonusPlayed || level != maxLevel) return;
            gm.LoadEagleEyeLevel();
            return;
        }
        if (gm.GameData.Hearts > 0 || gm.gameState.IsHeartless) gm.LoadLevel(level);
        else
        {
            gm.popUpType = PopUpType.NoHearts;
            SceneController.Instance!.LoadExtraScene(SceneIndexes.POPUP);
        }
    }

    /// <summary>What the hover tip says about this button.</summary>
    public MapTip Tip => isBonus ? (isUnlocked ? MapTip.Bonus : MapTip.Locked)
        : isUnlocked ? MapTip.Level : MapTip.Locked;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (hovered) return;
        hovered = true;
        if (mapController is { IsOpening: true }) return;
        if (isUnlocked) Transform.DOScale(HoverScale, 0.12f).SetEase(Ease.OutQuad);
        LevelSelectUIController.Instance?.ShowTip(this);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!hovered) return;
        hovered = false;
        if (mapController is not { IsOpening: true }) Transform.DOScale(1, 0.12f).SetEase(Ease.OutQuad);
        LevelSelectUIController.Instance?.HideTip(this);
    }
}

public enum MapTip { Level, Bonus, Locked }
