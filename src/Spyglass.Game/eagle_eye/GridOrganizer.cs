using System.Collections;
using System.Numerics;
using Spyglass.Engine.Coroutines;
using Spyglass.Engine.Events;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Tweening;
using Spyglass.Engine.UI;
using Spyglass.Engine.UI.Layout;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Platform;

namespace Spyglass.Game.EagleEye;

/// <summary>
/// The Eagle Eye stage: a square grid of one common picture with a single odd tile. Sizes the grid to its
/// rectangle, deals the stages, judges taps (a press and a release on the same tile), grows the grid as
/// the player advances and hides wrong tiles when a bomb is spent.
/// </summary>
public sealed class GridOrganizer : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const string OddTileName = "True";
    public const int MinColumns = 2, MaxColumns = 7;

    /// <summary>A second click of a double-click lands on the freshly dealt grid: taps this soon after a deal are ignored.</summary>
    public const float DealTapGuard = 0.2f;

    public GridLayoutGroup grid = null!;
    public int gridSizeX = 2;
    public int gridSizeY = 2;
    public List<EagleEyeObject> Objects = [];
    public Transform ObjectsParent = null!;
    public Template ObjectPrefab = null!;
    public Text? ScoreText;
    public CorrectChoiceBurst? correctChoiceEffect;
    public float gridWidth;
    public float gridHeight;
    public int eliminationMultiplier = 2;
    public EagleEyeController eagleEye = null!;

    private readonly List<GameObject> tiles = [];
    private Coroutine? eliminating;
    private int pendingHides;
    private GameObject? pressedTile;
    private double dealtAt = double.NegativeInfinity;

    public int Score { get; private set; }

    /// <summary>The tiles of the current stage, in grid order.</summary>
    public IReadOnlyList<GameObject> Tiles => tiles;

    public GameObject? OddTile => tiles.FirstOrDefault(t => t.Name == OddTileName);

    protected override void Start()
    {
        eagleEye ??= Game.FindObjectOfType<EagleEyeController>()!;
        grid ??= GetComponent<GridLayoutGroup>()!;
        var rect = ((RectTransform)Transform).Rect;
        gridWidth = rect.Width;
        gridHeight = rect.Height;
        Score = 0;
        Resize();
        InitLevel();
    }

    /// <summary>
    /// Columns come from the stage; rows from how many cells of that width fit the height. A rectangle
    /// too flat for one row still gets one, with the cell shrunk to fit it.
    /// </summary>
    public void Resize()
    {
        var (cell, rows) = Measure(gridWidth, gridHeight, gridSizeX, grid.Padding, grid.Spacing);
        gridSizeY = rows;
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = gridSizeX;
        grid.CellSize = new Vector2(cell, cell);
    }

    /// <summary>The cell side and the row count for <paramref name="columns"/> columns in a width × height rectangle.</summary>
    public static (float cell, int rows) Measure(float width, float height, int columns, RectOffset padding, Vector2 spacing)
    {
        columns = Math.Max(1, columns);
        var cell = (width - padding.Horizontal - spacing.X * (columns - 1)) / columns;
        if (cell <= 0) return (0, 1);
        // The vertical spacing is counted columns + 1 times: with a height of width + 2 × spacing + 1
        // this gives exactly as many rows as columns, so every stage is square.
        var rows = (int)((height - padding.Vertical - spacing.Y * (columns + 1)) / cell);
        if (rows < 1)
        {
            rows = 1;
            cell = Math.Max(0, Math.Min(cell, height - padding.Vertical));
        }
        return (cell, rows);
    }

    /// <summary>Deals one stage: a random set, a random odd tile, two different pictures of the set.</summary>
    public void InitLevel()
    {
        if (ScoreText is not null) ScoreText.Value = (Score + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A bomb still hiding tiles of the last stage must not reach into this one.
        if (eliminating is not null) StopCoroutine(eliminating);
        eliminating = null;
        pendingHides = 0;
        foreach (var old in tiles)
        {
            // Out of the layout at once; the object itself goes at the end of the frame.
            old.SetActive(false);
            old.Destroy();
        }
        tiles.Clear();
        for (var i = ObjectsParent.ChildCount - 1; i >= 0; i--) ObjectsParent.GetChild(i).GameObject.Destroy();
        pressedTile = null;
        if (Objects.Count == 0)
        {
            Game.Log.Error("Eagle Eye grid has no picture set to deal");
            return;
        }
        var set = Objects[Game.Random.Range(0, Objects.Count)];
        var count = gridSizeX * gridSizeY;
        var oddIndex = Game.Random.Range(0, count);
        var pictures = set.ItemImages.Count;
        var oddPicture = Game.Random.Range(0, pictures);
        // One draw among the other pictures: never loops, whatever the set holds.
        var commonPicture = (oddPicture + 1 + Game.Random.Range(0, pictures - 1)) % pictures;
        for (var i = 0; i < count; i++)
        {
            var tile = ObjectPrefab.Instantiate(ObjectsParent);
            var image = tile.GetComponent<Image>()!;
            if (tile.GetComponent<EagleEyeTile>() is { } marker) marker.grid = this;
            if (i == oddIndex)
            {
                image.Sprite = set.ItemImages[oddPicture];
                tile.Name = OddTileName;
            }
            else
            {
                image.Sprite = set.ItemImages[commonPicture];
            }
            tiles.Add(tile);
        }
        dealtAt = Time.UnscaledTime;
    }

    /// <summary>Taps count only while the clock runs, never after the end, and not in the instant after a deal.</summary>
    public bool AcceptsTaps =>
        eagleEye.gameState is { GameStarted: true, IsGameEnded: false } && !eagleEye.HasEnded &&
        Time.UnscaledTime - dealtAt >= DealTapGuard;

    public void OnPointerDown(PointerEventData eventData) =>
        pressedTile = AcceptsTaps ? TileAt(eventData.PointerPressRaycast?.GameObject) : null;

    public void OnPointerUp(PointerEventData eventData)
    {
        var pressed = pressedTile;
        pressedTile = null;
        if (pressed is null || pressed.IsDestroyed || !AcceptsTaps) return;
        // Judged on the tile pressed, and only when the release lands on that same tile.
        if (TileAt(eventData.PointerCurrentRaycast?.GameObject) != pressed) return;
        Judge(pressed);
    }

    /// <summary>The tile of this stage under a hit, if its picture is still shown (a bombed tile is a gap).</summary>
    private GameObject? TileAt(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.Parent != ObjectsParent) continue;
            var tile = t.GameObject;
            if (!tiles.Contains(tile)) return null;
            return tile.GetComponent<Image>() is { Enabled: true } ? tile : null;
        }
        return null;
    }

    private void Judge(GameObject tile)
    {
        if (tile.Name != OddTileName)
        {
            Haptics.PlayIfPreferenceOn(HapticType.HeavyImpact);
            tile.Transform.DOKill(true);
            tile.Transform.DOShakePosition(0.3f, new Vector2(12, 0), 14, 0);
            eagleEye.DecreaseTime(10);
            return;
        }
        correctChoiceEffect?.Play(tile.Transform);
        Score += 1;
        if (Score % 2 == 0) gridSizeX = Math.Clamp(gridSizeX + 1, MinColumns, MaxColumns);
        eagleEye.OddOneOut();
        eliminationMultiplier = 2;
        // After the last stage the round is over: the finished grid stays under the end screen.
        if (eagleEye.HasEnded) return;
        Resize();
        InitLevel();
    }

    /// <summary>Wrong tiles whose pictures are still shown.</summary>
    public int VisibleWrongTiles => tiles.Count(t => t.Name != OddTileName && t.GetComponent<Image>() is { Enabled: true });

    /// <summary>How many wrong tiles the next bomb would hide: half the tiles, then a quarter, ... never more than are left.</summary>
    public int NextEliminationCount => Math.Min(gridSizeX * gridSizeY / eliminationMultiplier, VisibleWrongTiles - pendingHides);

    /// <summary>A bomb is worth spending only while the round runs and it would hide at least one tile.</summary>
    public bool CanEliminate => AcceptsBooster && NextEliminationCount > 0;

    private bool AcceptsBooster => eagleEye.gameState is { GameStarted: true, IsGameEnded: false } && !eagleEye.HasEnded;

    public void EliminateHalf()
    {
        var count = NextEliminationCount;
        Game.Log.Info("Eagle Eye bomb hides " + count);
        eliminationMultiplier *= 2;
        pendingHides += count;
        // A second bomb while the first is still at work adds to the same sequence.
        eliminating ??= StartCoroutine(StartEliminating());
    }

    /// <summary>Hides the pending wrong tiles, one per frame, picked at random among those still shown.</summary>
    private IEnumerator StartEliminating()
    {
        while (pendingHides > 0)
        {
            var shown = tiles.Where(t => t.Name != OddTileName && t.GetComponent<Image>() is { Enabled: true }).ToList();
            if (shown.Count == 0) break;
            shown[Game.Random.Range(0, shown.Count)].GetComponent<Image>()!.Enabled = false;
            pendingHides -= 1;
            yield return null;
        }
        pendingHides = 0;
        eliminating = null;
    }
}
