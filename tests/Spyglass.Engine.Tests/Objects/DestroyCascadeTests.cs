using Spyglass.Engine.Diagnostics;
using Spyglass.Engine.Objects;

namespace Spyglass.Engine.Tests.Objects;

public class DestroyCascadeTests
{
    /// <summary>Each one, destroyed, makes a new one and destroys it: a cascade that never settles.</summary>
    private sealed class Breeder : Behaviour
    {
        public static int Made;
        protected override void OnDestroy()
        {
            if (Scene.IsLoaded is false) return;
            Made++;
            Scene.CreateRoot("Breeder").AddComponent<Breeder>().GameObject.Destroy();
        }
    }

    [Fact]
    public void ACascadeThatNeverSettlesStopsAtTheCapForThisFrame_AndSaysSo()
    {
        using var host = TestScenes.Host();
        host.ExpectLoggedError("did not settle");
        host.Game.Scenes.Get(0)!.CreateRoot("Breeder").AddComponent<Breeder>().GameObject.Destroy();
        host.Step();
        Assert.True(host.Log.Contains(LogLevel.Error, "Destruction did not settle after 16 rounds"));
        var made = Breeder.Made;
        host.Step(); // the rest goes on next frame, the frame still ends
        Assert.True(Breeder.Made > made);
    }
}
