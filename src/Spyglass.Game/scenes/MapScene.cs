/*
 * Assembles the level map's world from the built content and layout, then hands it to the
 * controller that runs it. Build is the entry point: it lays picture, trail and decorations,
 * creates the camera with its controller, and only then the buttons, which need that controller.
 * Cover, clouds and the opening burst follow, are assigned to the controller, and the HUD is built
 * last. BuildButton and BuildDecorations make the tappable objects, and Burst configures the
 * one-shot particle effects. Overlap is decided by the sorting constants, not by creation order.
 */
using System.Numerics;
using Spyglass.Engine;
using Spyglass.Engine.Objects;
using Spyglass.Engine.Scenes;
using Spyglass.Engine.World;
using Spyglass.Game.Audio;
using Spyglass.Game.Core;
using Spyglass.Game.Map;
using Spyglass.Game.UiKit;

namespace Spyglass.Game.Scenes;

/// <summary>
/// "02_MAP", the level map: the illustrated map in world space under its camera (picture, trail,
/// decorations, the 83 buttons, avatar, clouds and effects, all from the built map content) and the
/// HUD canvas above it. Buttons are named after their level ("Level_12", "Chest_20").
/// </summary>
public static class MapScene
{
    /// <summary>
    /// Name of the root object that holds the level and chest buttons, public so that other code
    /// can look it up without repeating the text.
    /// </summary>
    public const string ButtonGroupName = "LevelButtons";

    // Draw order in the world, bottom to top.
    private const int MapOrder = 0, RoadOrder = 1, DecorationOrder = 3, HaloOrder = 4, FaceOrder = 5, LookOrder = 6,
        MarkOrder = 7, EffectOrder = 15, AvatarOrder = 20, CoverOrder = 30, DriftOrder = 32, BurstOrder = 40;

    public static void Build(Scene scene)
    {
        var game = scene.Game;
        // Null means there is no map content to show, so the player gets the screen with a Back
        // button and none of the world is created.
        var content = MapContent.For(game);
        if (content is null)
        {
            MapHud.BuildUnavailable(scene);
            return;
        }
        var layout = content.Layout;
        var backdrop = Color.FromHex(layout.Backdrop);

        // Beside a portrait column of the map, and behind everything of it, the map's own ground colour.
        MapHud.BuildBackdrop(scene, backdrop);

        var map = scene.CreateRoot("MapPicture");
        // Each tile is centred between its own bottom and top, so one spanning 200 to 600 sits at
        // 400. Tiles ignore raycasts to leave taps to the objects on the map.
        for (var i = 0; i < content.Tiles.Count; i++)
        {
            var (sprite, bottom, top) = content.Tiles[i];
            var tile = GameObject.Create($"Tile_{i:00}", map.Transform);
            tile.Transform.Position = new Vector2(0, (bottom + top) / 2);
            tile.AddComponent(new SpriteRenderer { Sprite = sprite, SortingOrder = MapOrder, RaycastTarget = false });
        }

        // The trail in stretches of a zone's length, so the camera leaves out the ones off screen.
        var roads = scene.CreateRoot("Road");
        const int stretch = 48;
        // Neighbouring stretches share their boundary point, or the trail would show a gap there:
        // 100 points give 0 to 48, 48 to 96 and 96 to 99. Stopping before the last index keeps a
        // stretch from having a single point, so 97 points give two stretches, and an empty or
        // one-point road gives none.
        for (int from = 0, n = 0; from < layout.Road.Count - 1; from += stretch, n++)
        {
            var road = GameObject.Create($"Road_{n}", roads.Transform);
            for (var i = from; i <= Math.Min(from + stretch, layout.Road.Count - 1); i++)
                GameObject.Create($"P_{i:000}", road.Transform).Transform.Position = new Vector2(layout.Road[i][0], layout.Road[i][1]);
            // Added after the points, so the road component finds its children already in place.
            road.AddComponent(new MapRoad { lineMaterial = content.Sprite("trail_dash"), sortingOrder = RoadOrder });
        }

        // Created ahead of the decorations because each tappable one outside the robot groups is
        // given this shared leaf effect.
        var leaves = Burst(scene, "LeafExpo", content.Sprite("leaf"), EffectOrder, count: 12, size: new(6, 10), speed: new(30, 70),
            life: new(1f, 1.6f), spread: 140, gravity: new Vector2(0, -45), end: Color.White.WithAlpha(0));
        var smoke = Burst(scene, "Smoke", content.Sprite("smoke"), EffectOrder, count: 14, size: new(10, 22), speed: new(8, 26),
            life: new(0.6f, 1.1f), spread: 170, gravity: Vector2.Zero, end: new Color(0.85f, 0.82f, 0.78f, 0));
        BuildDecorations(scene, content, leaves);

        var camera = scene.CreateRoot("MapCamera");
        // The view starts at the height of the first spot, so the layout must hold at least one.
        camera.Transform.Position = new Vector2(0, layout.Spots[0].Y);
        var cam = camera.AddComponent(new Camera { OrthographicSize = LevelSelectController.InitialSize, BackgroundColor = backdrop, Depth = 0 });
        // The controller has to exist before the buttons, which keep a reference to it. Its
        // remaining references are still unset at this point and are filled in near the end of the
        // method.
        var controller = camera.AddComponent(new LevelSelectController { cam = cam });

        var group = scene.CreateRoot(ButtonGroupName);
        foreach (var spot in layout.Spots) BuildButton(group.Transform, content, spot, controller);

        var avatar = scene.CreateRoot("PlayerAvatar");
        // The picture is on a child, so it can move within the avatar without disturbing the
        // root's place on the map. The scale applies to the child's offsets too: 10 units there
        // are 2 in the world.
        avatar.Transform.LocalScale = new Vector2(0.2f);
        var bob = GameObject.Create("Bob", avatar.Transform);
        bob.AddComponent(new SpriteRenderer { Sprite = content.Sprite("avatar"), SortingOrder = AvatarOrder, RaycastTarget = false });

        var cover = scene.CreateRoot("CloudsCover");
        // The bank hides what lies ahead and takes the taps meant for the buttons under it.
        cover.AddComponent(new SpriteRenderer { Sprite = content.Sprite("cloud_bank"), SortingOrder = CoverOrder, AlphaHitThreshold = 0.5f });
        // The fog starts 85 percent of the way up the bank, so the bank's upper part overlaps it
        // and hides the join.
        var bankTop = content.SizeOf("cloud_bank").Y * 0.85f;
        var fog = GameObject.Create("Fog", cover.Transform);
        var fogSize = content.SizeOf("cloud_fog");
        var fogHeight = layout.Height + 600;
        // Puts the fog's lower edge 4 units under bankTop. With a bank 200 high and a map 1000
        // high, bankTop is 170, the fog is 1600 tall, its centre is at 966 and its lower edge at
        // 166.
        fog.Transform.LocalPosition = new Vector2(0, bankTop + fogHeight / 2 - 4);
        // The scale is the wanted size divided by the sprite's own, 80 units wider than the map. A
        // width of zero falls back to a scale of one instead of dividing by it.
        fog.Transform.LocalScale = fogSize.X > 0 ? new Vector2((layout.Width + 80) / fogSize.X, fogHeight / fogSize.Y) : Vector2.One;
        fog.AddComponent(new SpriteRenderer { Sprite = content.Sprite("cloud_fog"), SortingOrder = CoverOrder });

        // As children of the camera, these clouds stay with the view while the map scrolls. The
        // drift limit lies 80 units beyond the map's half width.
        var drifting = GameObject.Create("Clouds", camera.Transform);
        drifting.AddComponent(new CloudDrift { halfWidth = layout.Width * 0.5f + 80 });
        (string name, Vector2 at)[] drifts = [("cloud_1", new(-60, 150)), ("cloud_2", new(110, -20)), ("cloud_3", new(-140, -190))];
        // Each name serves both as the object's name and as the key of its sprite, so it must
        // match the built content.
        foreach (var (name, at) in drifts)
        {
            var c = GameObject.Create(name, drifting.Transform);
            c.Transform.LocalPosition = at;
            c.Transform.LocalScale = new Vector2(0.5f);
            c.AddComponent(new SpriteRenderer { Sprite = content.Sprite(name), SortingOrder = DriftOrder, Color = Color.White.WithAlpha(0.55f), RaycastTarget = false });
        }
        // Hidden at the start; the controller receives the group below through its clouds field.
        drifting.SetActive(false);

        var burst = Burst(scene, "OpeningCloud", content.Sprite("puff"), BurstOrder, count: 46, size: new(110, 190), speed: new(18, 60),
            life: new(3.2f, 4.8f), spread: 360, gravity: Vector2.Zero, end: Color.White.WithAlpha(0));
        burst.ShapeRadius = 170;
        burst.SizeOverLifetimeEnd = 1.5f;

        var maxPoint = scene.CreateRoot("MaxPoint");
        // The layout may give only a first number, in which case the height is taken as 0; an
        // empty array would throw.
        maxPoint.Transform.Position = new Vector2(layout.MaxPoint[0], layout.MaxPoint.Length > 1 ? layout.MaxPoint[1] : 0);

        // These objects did not exist yet when the controller was added, so it must not count on
        // them until Build has finished.
        controller.levelButtonGroup = group;
        controller.CloudsCover = cover;
        controller.MaxPoint = maxPoint;
        controller.playerAvatar = avatar;
        controller.openingCloud = burst;
        controller.clouds = drifting;

        MapHud.Build(scene, cam, controller, smoke.GameObject, content);
    }

    private static void BuildButton(Transform group, MapContent content, MapLayoutFile.SpotEntry spot, LevelSelectController controller)
    {
        var game = group.Game;
        // The invariant culture keeps the number's form the same on each device, so lookups by
        // names like "Level_12" do not depend on the player's language.
        var name = (spot.Chest ? "Chest_" : "Level_") + spot.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var go = GameObject.Create(name, group);
        go.Transform.Position = new Vector2(spot.X, spot.Y);
        // Each button starts with the locked face, chests included; LevelButton gets the other
        // faces below so that it can replace this one.
        go.AddComponent(new SpriteRenderer { Sprite = content.Sprite("level_locked"), SortingOrder = FaceOrder });
        // The tap area is a circle set apart from the sprite, and slightly larger for chests, 25
        // against 21.
        go.AddComponent(new CircleCollider2D { Radius = spot.Chest ? 25 : 21 });

        var number = GameObject.Create("Number", go.Transform);
        number.Transform.LocalPosition = new Vector2(0, 1);
        number.AddComponent(new WorldLabel
        {
            Font = GameFonts.For(game).Display,
            Size = 19,
            Color = Color.White,
            OutlineColor = Palette.Ink.WithAlpha(0.85f),
            OutlineWidth = 1.1f,
            SortingOrder = MarkOrder,
        });

        var stars = GameObject.Create("Stars", go.Transform);
        // The middle star sits 3 units lower than the outer two, so the row curves along the
        // button's lower rim.
        Vector2[] starAt = [new(-12, -20), new(0, -23), new(12, -20)];
        for (var i = 0; i < starAt.Length; i++)
        {
            var star = GameObject.Create($"Star_{i + 1}", stars.Transform);
            star.Transform.LocalPosition = starAt[i];
            star.AddComponent(new SpriteRenderer { Sprite = content.Sprite("star_off"), SortingOrder = MarkOrder, RaycastTarget = false });
        }
        stars.SetActive(false);

        // Ordinary levels get this branch as well. The group and the three looks in it are
        // separately inactive, so showing one takes activating both the group and that look.
        var looks = GameObject.Create("BonusImage", go.Transform);
        string[] lookNames = ["chest_locked", "chest_ready", "chest_open"];
        string[] lookObjects = ["Locked", "Ready", "Opened"];
        // Sprite names and object names are paired by index, so the two arrays must keep the same
        // order and length.
        for (var i = 0; i < lookNames.Length; i++)
        {
            var look = GameObject.Create(lookObjects[i], looks.Transform);
            look.Transform.LocalPosition = new Vector2(0, 5);
            look.AddComponent(new SpriteRenderer { Sprite = content.Sprite(lookNames[i]), SortingOrder = LookOrder, RaycastTarget = false });
            look.SetActive(false);
        }
        looks.SetActive(false);

        // Sorts one step below the face, so only the part that reaches past the button's edge is
        // seen.
        var halo = GameObject.Create("Halo", go.Transform);
        halo.AddComponent(new SpriteRenderer { Sprite = content.Sprite("halo"), SortingOrder = HaloOrder, RaycastTarget = false });
        halo.SetActive(false);

        // Added once the children are complete. The number, the stars and the level itself are not
        // passed here, so check how LevelButton finds them before renaming a child or the button.
        go.AddComponent(new LevelButton
        {
            StarOnSprite = content.Sprite("star_on"),
            CompletedLevelSprite = content.Sprite("level_open"),
            NextLevelSprite = content.Sprite("level_current"),
            BonusSprite = content.Sprite("chest_base"),
            BonusImage = looks,
            halo = halo,
            mapController = controller,
        });
    }

    private static void BuildDecorations(Scene scene, MapContent content, ParticleSystem leaves)
    {
        var root = scene.CreateRoot("Decorations");
        foreach (var d in content.Layout.Decorations)
        {
            var go = GameObject.Create(d.Name, root.Transform);
            go.Transform.Position = new Vector2(d.X, d.Y);
            // A robot group shows no picture of its own. Its pictures become separate tappable
            // children, each inactive until SwitchRobots, which gets the list in layout order,
            // turns one on.
            if (d.Kind == "Robots")
            {
                var robots = new List<GameObject>();
                foreach (var picture in d.Pictures)
                {
                    var robot = GameObject.Create(picture, go.Transform);
                    robot.AddComponent(new SpriteRenderer { Sprite = content.Sprite(picture), SortingOrder = DecorationOrder, AlphaHitThreshold = 0.3f });
                    robot.AddComponent(new MpaObjectClicked { feedback = () => Feedback(scene.Game) });
                    robot.SetActive(false);
                    robots.Add(robot);
                }
                go.AddComponent(new SwitchRobots { robots = robots });
                // Skips the single-picture setup below, which would add a second sprite and tap
                // handler to the group itself.
                continue;
            }
            // An entry without pictures still becomes an object, with a null sprite, instead of
            // failing on index 0. Further pictures are ignored for these kinds.
            go.AddComponent(new SpriteRenderer { Sprite = d.Pictures.Count > 0 ? content.Sprite(d.Pictures[0]) : null, SortingOrder = DecorationOrder, AlphaHitThreshold = 0.3f });
            // The leaf effect is passed whatever the kind; isTree, an exact and case-sensitive
            // match on "Tree", tells the handler which ones are trees.
            go.AddComponent(new MpaObjectClicked { isTree = d.Kind == "Tree", leafExpo = leaves, feedback = () => Feedback(scene.Game) });
        }
    }

    /// <summary>A decoration's answer after its hop: a pop and a light nudge.</summary>
    private static void Feedback(GameInstance _)
    {
        // The sound is skipped when the audio manager, the game manager or the clip is missing;
        // the haptic nudge is played either way.
        if (AudioManager.Instance is { } audio && GameManager.Instance?.sfx.PopUpMenu is { } clip) audio.PlaySFX(clip);
        Haptics.Play(Platform.HapticType.Selection);
    }

    /// <summary>
    /// Returns the system so the caller can adjust it further, as the opening cloud does with its
    /// radius and end size. Nothing is emitted on creation; someone has to play it.
    /// </summary>
    private static ParticleSystem Burst(Scene scene, string name, Engine.Resources.Sprite? sprite, int order, int count,
        ParticleRange size, ParticleRange speed, ParticleRange life, float spread, Vector2 gravity, Color end)
    {
        var go = scene.CreateRoot(name);
        var ps = go.AddComponent(new ParticleSystem
        {
            Sprite = sprite,
            SortingOrder = order,
            Looping = false,
            PlayOnAwake = false,
            Duration = 0.1f,
            EmissionRate = 0,
            StartSize = size,
            StartSpeed = speed,
            StartLifetime = life,
            SpreadAngle = spread,
            Gravity = gravity,
            StartColor = Color.White,
            EndColor = end,
            SimulationSpace = ParticleSimulationSpace.World,
            MaxParticles = count * 2,
        });
        // With an emission rate of 0, this burst at time 0 is the sole source of particles. The
        // limit of twice the count lets a second play overlap the first in full: 12 leaves allow
        // 24 alive.
        ps.Bursts.Add(new ParticleBurst(0, count));
        return ps;
    }
}
