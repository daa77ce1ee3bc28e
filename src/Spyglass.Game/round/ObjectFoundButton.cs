using System.Numerics;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;

namespace Spyglass.Game.Round;

/// <summary>
/// On every findable object of a level content: creates the object's bar entry, takes the player's tap,
/// plays the found sequence (sound, growth, the flight into the bar) and reports the find.
/// </summary>
public sealed class ObjectFoundButton : Behaviour, IPointerClickHandler
{
    public const float GrowScale = 1.4f;
    public const float GrowTime = 0.75f;
    public const float FlightDip = 250;

    /// <summary>Characters trimmed from the end of the object's name to get its collection item.</summary>
    public static readonly char[] digits = "_0123456789".ToCharArray();

    /// <summary>The manager of the level content this object belongs to; set in the template.</summary>
    public ObjectFoundManager? ObjectsFoundManager;

    /// <summary>The object has been tapped in this round.</summary>
    public bool isFound;

    /// <summary>The object's entry in the bar of objects to find; made by <see cref="Init"/>.</summary>
    public GameObject? objectInBar { get; private set; }

    /// <summary>
    /// The collection item, as the content names it; when the content gives none, the object's name
    /// without trailing digits and underscores (Lamp_2 → Lamp).
    /// </summary>
    public string ItemName
    {
        get => itemName ?? GameObject.Name.TrimEnd(digits);
        set => itemName = value;
    }

    private string? itemName;

    /// <summary>The object's name as the bar entry's hover shows it ("TeddyBear" → "Teddy Bear").</summary>
    public string DisplayName => ItemLabel.Spaced(ItemName);

    public void Init()
    {
        if (GameManager.GamePrefabs?.ItemPrefab is { } prefab)
        {
            // Made in the level content; the HUD moves it into the bar at once.
            objectInBar = prefab.Instantiate(ObjectsFoundManager?.Transform ?? Transform);
            if (objectInBar.Transform.ChildCount > 0 && objectInBar.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } picture)
                picture.Sprite = GameObject.GetComponent<Image>()?.Sprite;
            if (objectInBar.GetComponent<ItemLabel>() is { } label) label.ItemName = DisplayName;
        }
        ObjectsFoundManager?.Subscribe(this);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || isFound) return;
        // A tap while the clock stands (pause, an end panel being opened) finds nothing.
        if (GameManager.Instance?.gameState is not { GameStarted: true }) return;
        FoundThisObject();
    }

    public void FoundThisObject()
    {
        isFound = true;
        var gm = GameManager.Instance;
        AudioManager.Instance?.PlaySFX(gm?.sfx.FoundObject);
        Transform.DOScale(GrowScale, GrowTime).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (GameObject.GetComponent<Image>() is { } picture) Game.Destroy(picture);
            if (Transform.ChildCount > 0) Game.Destroy(Transform.GetChild(0).GameObject);
        });

        GameObject? effect = null;
        if (gm?.findObjectEffectPrefab is { } prefab)
        {
            effect = prefab.Instantiate(Transform.Position, Transform.Parent ?? Transform);
            var layer = objectInBar?.Transform.Parent?.Parent?.Parent;
            if (layer is not null) effect.Transform.SetParent(layer, worldPositionStays: true);
        }
        ObjectsFoundManager?.ItemFoundButNotYetDestroyed();
        gm?.FoundNewItem(ItemName);

        var path = effect is not null && effect.Transform.ChildCount > 0
            ? effect.Transform.GetChild(0).GameObject.GetComponent<PickUpPath>()
            : null;
        if (path is null || objectInBar is null)
        {
            Done();
            return;
        }
        var end = objectInBar.Transform.Position;
        path.PlayEffect([effect!.Transform.Position, new Vector2(end.X, end.Y - FlightDip), end], Done);
    }

    public void Done() => ObjectsFoundManager?.UnSubscribe(this);
}
