/*
 * Pins down when components get their callbacks, how objects are found and placed, and which
 * changes of life state are allowed. Recorder components write entries such as "A.Awake" into a
 * journal shared by the test, and their OnAwakeDo and OnUpdateDo hooks let a test act in the
 * middle of a callback. Objects added to a loaded scene wake at once, whereas those made by a
 * scene's builder wake after the builder has finished. Steps then bring Start, the updates and the
 * destruction at the end of the frame. LifeStateTests goes below this and tries single state
 * changes directly.
 */
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.Tests.Objects;

public class LifecycleTests
{
    /// <summary>
    /// The first value picks the branch in CallbackOrder, so the names must match there. The second
    /// is the whole journal from creation on, which means that a callback too many fails the test
    /// just as a missing one does.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        // Created active: Awake and OnEnable at once, Start before the first Update, then LateUpdate.
        { "created-active", ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"] },
        // Created inactive: nothing until activation.
        { "created-inactive", [] },
        // Activated later: Awake, OnEnable, then Start at the next frame.
        { "activated-later", ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"] },
        // Deactivated after a frame: OnDisable, no more updates.
        { "deactivated", ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnDisable"] },
        // Destroyed during a frame: still updates in that frame, then OnDisable and OnDestroy at its end.
        { "destroyed", ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy"] },
        // Parent deactivated: the child gets OnDisable; reactivated: OnEnable, no second Awake or Start.
        { "parent-toggled", ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnEnable", "A.Update", "A.LateUpdate"] },
        // Disabled component alone: OnDisable; enabled again: OnEnable.
        { "component-toggled", ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnEnable", "A.Update", "A.LateUpdate"] },
        // Destroyed while never active: no callbacks at all.
        { "destroyed-inactive", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CallbackOrder(string scenario, string[] expected)
    {
        using var host = TestScenes.Host();
        var root = host.Game.Scenes.Loaded[0].Find("Root")!;
        var journal = new List<string>();
        var parent = GameObject.Create("P", root.Transform);
        var go = GameObject.Create("A", parent.Transform);
        // Must come before AddComponent: on an active object the recorder would get Awake and
        // OnEnable as soon as it is added.
        if (scenario is "created-inactive" or "activated-later" or "destroyed-inactive") go.SetActive(false);
        var r = go.AddComponent(new Recorder { Journal = journal });
        // Destroyed from its first Update: that frame still runs LateUpdate, the next one nothing at all.
        if (scenario == "destroyed") r.OnUpdateDo = self => self.GameObject.Destroy();
        host.Step();
        // The step above is common to all scenarios, and those without a branch end with it. For
        // "parent-toggled" the journal grows by 5 entries in that step, 1 for OnDisable, none in
        // the step while inactive, 1 for OnEnable and 2 in the last step, which makes 9.
        switch (scenario)
        {
            case "activated-later": go.SetActive(true); host.Step(); break;
            case "deactivated": go.SetActive(false); host.Step(); break;
            // An extra frame, to show that nothing more is written after OnDestroy.
            case "destroyed": host.Step(); break;
            case "parent-toggled": parent.SetActive(false); host.Step(); parent.SetActive(true); host.Step(); break;
            case "component-toggled": r.Enabled = false; host.Step(); r.Enabled = true; host.Step(); break;
            case "destroyed-inactive": go.Destroy(); host.Step(); break;
        }
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void BuilderWiresFieldsBeforeAwake_AndChildrenAwakeAfterParents()
    {
        var journal = new List<string>();
        string? seenInAwake = null;
        using var host = TestScenes.Host(more: (1, "S", s =>
        {
            var a = s.CreateRoot("A");
            var ra = a.AddComponent(new Recorder { Journal = journal });
            var b = GameObject.Create("B", a.Transform);
            b.AddComponent(new Recorder { Journal = journal });
            // Set after AddComponent and still seen by Awake, because waking waits until the
            // builder has returned. In a scene already loaded this would be too late.
            ra.OnAwakeDo = self => seenInAwake = self.Journal == journal ? "wired" : "not wired";
        }
        ));
        host.Game.Scenes.LoadAdditive(1);
        Assert.Empty(journal); // completes on the next frame
        host.Step();
        // A is awake and enabled before B wakes, and both Starts come after that. Take(6) leaves
        // out the updates that follow in the same frame.
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start"], journal.Take(6));
        Assert.Equal("wired", seenInAwake);
    }

    /// <summary>
    /// C joins the tree while its parent is being woken. Being both newly created and a child in
    /// the scene under load must not get it enabled or started twice.
    /// </summary>
    [Fact]
    public void AChildMadeInItsParentsAwake_IsEnabledOnce()
    {
        var journal = new List<string>();
        using var host = TestScenes.Host(more: (1, "S", s =>
        {
            var a = s.CreateRoot("A");
            a.AddComponent(new Recorder
            {
                Journal = journal,
                OnAwakeDo = self => GameObject.Create("C", self.Transform).AddComponent(new Recorder { Journal = journal }),
            });
        }
        ));
        host.Game.Scenes.LoadAdditive(1);
        host.Step();
        Assert.Single(journal, e => e == "C.OnEnable");
        Assert.Single(journal, e => e == "C.Start");
    }

    [Fact]
    public void AComponentDestroyedInItsAwake_NeverStarts()
    {
        using var host = TestScenes.Host();
        var root = host.Game.Scenes.Loaded[0].Find("Root")!;
        var journal = new List<string>();
        GameObject.Create("D", root.Transform).AddComponent(new Recorder { Journal = journal, OnAwakeDo = self => self.DestroySelf() });
        // The second step gives a late Start another frame in which to show up.
        host.Step(2);
        Assert.DoesNotContain("D.Start", journal);
        Assert.Contains("D.OnDestroy", journal);
    }

    [Fact]
    public void ObjectsCreatedOrDestroyedDuringUpdate_AreSafe()
    {
        using var host = TestScenes.Host();
        var root = host.Game.Scenes.Loaded[0].Find("Root")!;
        var journal = new List<string>();
        var spawner = GameObject.Create("S", root.Transform).AddComponent(new Recorder { Journal = journal });
        var victim = GameObject.Create("V", root.Transform).AddComponent(new Recorder { Journal = journal });
        // Gets Start and the first updates of S and V out of the way, so the journal below holds
        // nothing but the frame under test.
        host.Step();
        journal.Clear();
        spawner.OnUpdateDo = self =>
        {
            // The hook removes itself, or the next frame would create another N and destroy V
            // again.
            self.OnUpdateDo = null;
            GameObject.Create("N", self.Transform.Parent!).AddComponent(new Recorder { Journal = journal });
            victim.GameObject.Destroy();
        };
        host.Step();
        // N: Awake/OnEnable now, first Update next frame. V still updates this frame (destroyed at its end).
        Assert.Equal(["S.Update", "N.Awake", "N.OnEnable", "V.Update", "S.LateUpdate", "V.LateUpdate", "V.OnDisable", "V.OnDestroy"], journal);
        journal.Clear();
        host.Step();
        // N was created last, yet its Start precedes S.Update: waiting Starts run before the first
        // Update of the frame. The updates themselves follow the order of creation.
        Assert.Equal(["N.Start", "S.Update", "N.Update", "S.LateUpdate", "N.LateUpdate"], journal);
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.Null(root.Transform.Find("V"));
    }

    [Fact]
    public void TemplatesBuildFreshTrees_AtAWorldPosition()
    {
        using var host = TestScenes.Host();
        var root = host.Game.Scenes.Loaded[0].Find("Root")!;
        root.Transform.LocalPosition = new(100, 0);
        root.Transform.LocalScale = new(2, 2);
        var template = new Template("Coin", go =>
        {
            GameObject.Create("Shine", go.Transform).Transform.LocalPosition = new(1, 1);
            go.AddComponent<Recorder>();
        });
        var a = template.Instantiate(root.Transform);
        // The vector is a world position. Under a root at (100, 0) with scale 2 it becomes the
        // local position (-45, 10).
        var b = template.Instantiate(new System.Numerics.Vector2(10, 20), root.Transform);
        Assert.NotSame(a, b);
        Assert.Equal(new System.Numerics.Vector2(100, 0), a.Transform.Position);
        Assert.Equal(10, b.Transform.Position.X, 4);
        Assert.Equal(20, b.Transform.Position.Y, 4);
        // Shine's local (1, 1) is doubled by the root's scale and added to (10, 20), giving (12,
        // 22).
        Assert.Equal(new System.Numerics.Vector2(12, 22), b.Transform.Find("Shine")!.Position);
        // No step has run since Instantiate, so the copy was woken on the spot.
        Assert.True(a.GetComponent<Recorder>()!.Awoken);
    }

    [Fact]
    public void FindingComponentsAndPaths()
    {
        using var host = TestScenes.Host(s =>
        {
            var a = s.CreateRoot("Canvas");
            var panel = GameObject.Create("Panel", a.Transform);
            var hidden = GameObject.Create("Hidden", panel.Transform);
            hidden.SetActive(false);
            hidden.AddComponent<Recorder>();
        });
        var canvas = host.Game.Scenes.Loaded[0].Find("Canvas")!;
        // A path finds inactive objects too, while the component searches below skip them unless
        // includeInactive is set.
        Assert.NotNull(host.Game.Scenes.Loaded[0].Find("Canvas/Panel/Hidden"));
        Assert.Null(canvas.GetComponentInChildren<Recorder>());
        Assert.NotNull(canvas.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(host.Game.FindObjectOfType<Recorder>());
        Assert.Single(host.Game.FindObjectsOfType<Recorder>(includeInactive: true));
        var hiddenGo = canvas.Transform.Find("Panel/Hidden")!.GameObject;
        // Two parents up from Hidden is Canvas, which must also be the root reached through its
        // Transform.
        Assert.Same(hiddenGo.Transform.Parent!.Parent!.GameObject, hiddenGo.GetComponentInParent<Transform>()!.Root.GameObject);
    }

    [Fact]
    public void WorldPositionGoesThroughParents_AndReparentingKeepsIt()
    {
        using var host = TestScenes.Host();
        var root = host.Game.Scenes.Loaded[0].Find("Root")!;
        var a = GameObject.Create("A", root.Transform);
        a.Transform.LocalPosition = new(10, 0);
        a.Transform.LocalRotation = 90;
        a.Transform.LocalScale = new(2, 2);
        var b = GameObject.Create("B", a.Transform);
        b.Transform.LocalPosition = new(1, 0);
        // The local (1, 0) is scaled to (2, 0), turned by 90 degrees to (0, 2) and moved by A's
        // (10, 0), which gives (10, 2).
        Assert.Equal(10, b.Transform.Position.X, 4);
        Assert.Equal(2, b.Transform.Position.Y, 4);
        b.Transform.SetParent(root.Transform, worldPositionStays: true);
        Assert.Equal(10, b.Transform.Position.X, 4);
        Assert.Equal(2, b.Transform.Position.Y, 4);
        // B had no rotation of its own; the 90 degrees came from A and are kept in world terms
        // after the move.
        Assert.Equal(90, b.Transform.Rotation, 4);
        // B is appended behind A among the root's children, hence index 1.
        Assert.Equal(1, b.Transform.GetSiblingIndex());
        b.Transform.SetAsFirstSibling();
        Assert.Equal(0, b.Transform.GetSiblingIndex());
    }
}

/// <summary>
/// Tries single state changes through ObjectLifecycle.Move, without running frames. A legal move
/// takes on the new state; an illegal one throws and leaves the old state as it was.
/// </summary>
public class LifeStateTests
{
    private sealed class Plain : Component { }

    [Theory]
    [InlineData("Created", "Awoken", true)]
    [InlineData("Created", "Destroyed", true)]
    [InlineData("Awoken", "Enabled", true)]
    [InlineData("Enabled", "Running", true)]
    [InlineData("Enabled", "Awoken", true)]
    [InlineData("Running", "Stopped", true)]
    [InlineData("Stopped", "Running", true)]
    [InlineData("Stopped", "Destroyed", true)]
    [InlineData("Created", "Enabled", false)] // OnEnable before Awake
    [InlineData("Awoken", "Awoken", false)] // a second Awake
    [InlineData("Enabled", "Enabled", false)] // a second OnEnable without OnDisable
    [InlineData("Running", "Running", false)] // a second Start
    [InlineData("Running", "Destroyed", false)] // destroyed without OnDisable
    [InlineData("Destroyed", "Awoken", false)] // back from the dead
    public void OnlyTheStepsOfTheLifecycleAreTaken(string fromName, string toName, bool legal)
    {
        // Names are parsed at run time, so renaming a LifeState member breaks these cases when
        // they run and not when they compile.
        var (from, to) = (Enum.Parse<LifeState>(fromName), Enum.Parse<LifeState>(toName));
        using var host = TestScenes.Host();
        var c = host.Game.Scenes.Loaded[0].Find("Root")!.AddComponent(new Plain());
        // Overwrites the state AddComponent has led to, so a case can begin anywhere without
        // passing through the steps before it.
        c.State = from;
        if (legal)
        {
            ObjectLifecycle.Move(c, to);
            Assert.Equal(to, c.State);
        }
        else
        {
            Assert.Throws<InvalidOperationException>(() => ObjectLifecycle.Move(c, to));
            Assert.Equal(from, c.State);
        }
    }

    /// <summary>
    /// The camera is created while its scene is still being woken, the same situation as the child
    /// made in Awake above, and must not enter the camera list twice.
    /// </summary>
    [Fact]
    public void ACameraMadeInItsParentsAwakeRegistersOnce()
    {
        using var host = TestScenes.Host(more: (1, "S", s =>
            s.CreateRoot("A").AddComponent(new Recorder { OnAwakeDo = self => GameObject.Create("Cam", self.Transform).AddComponent<Spyglass.Engine.World.Camera>() })));
        host.Game.Scenes.LoadAdditive(1);
        host.Step();
        Assert.Single(host.Game.Cameras.All);
    }
}
