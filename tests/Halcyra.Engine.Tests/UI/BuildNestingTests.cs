/*
 * Checks that a Build finished inside Immediate runs its own creation hooks at once without ending
 * the outer Build around it, whose objects stay pending until its callback returns.
 */
using Halcyra.Engine.UI;
using Xunit;

namespace Halcyra.Engine.Tests.UI;

public sealed class BuildNestingTests
{
    private sealed class Probe : Component
    {
        public int Awakened;
        protected override void Awake() => Awakened++;
    }

    [Fact]
    public void A_service_made_at_once_inside_an_interface_build_keeps_the_build_pending()
    {
        using var host = new HeadlessHost();
        Probe first = null!, second = null!, service = null!;
        host.Engine.Build(() =>
        {
            first = new SceneObject("First").AddComponent<Probe>();
            host.Engine.Immediate(() => host.Engine.Build(() => service = new SceneObject("Service").AddComponent<Probe>()));
            // The inner build is complete here, so its object is awake although the outer callback
            // is still running.
            Assert.Equal(1, service.Awakened);
            second = RectTransform.Create("Second", null).SceneObject.AddComponent<Probe>();
            // Second is created after the nested build. Had that build ended the outer one, either
            // probe would already be awake and the sum would not be 0.
            Assert.Equal(0, first.Awakened + second.Awakened);
        });
        Assert.Equal(1, first.Awakened);
        Assert.Equal(1, second.Awakened);
    }
}
