using Xunit;

namespace Halcyra.Engine.Sdl.Tests;

[Collection(ProcessWide.NAME)]
public class DeferredPictureTests
{
    private static Texture2D Picture(string name, byte r, byte g, byte b)
        => Texture2D.Deferred(name, 2, 2, () => [.. Enumerable.Range(0, 4).SelectMany(_ => new[] { r, g, b, (byte)255 })]);

    [SdlFact]
    public void A_picture_decoded_on_a_worker_is_drawn_without_decoding_on_the_main_thread_and_one_not_decoded_is_decoded_there_once()
    {
        using var host = SdlTestHost.Create(32, 16);
        var ready = Picture("Ready", 255, 0, 0);
        var pending = Picture("Pending", 0, 0, 255);
        Task.Run(() => _ = ready.Pixels).Wait();
        Assert.False(ready.PixelsPending);
        host.Engine.Rendering.Register(new TestDrawing(list =>
        {
            list.DrawQuad(ready, new Rect(0, 0, 16, 16), Color.White);
            list.DrawQuad(pending, new Rect(16, 0, 16, 16), Color.White);
        }));
        var before = Texture2D.DecodesOnThisThread;
        host.Renderer.RenderFrame(host.Engine.Rendering.BuildFrame(32, 16), 32, 16, Color.Black);
        Assert.Equal(before + 1, Texture2D.DecodesOnThisThread);

        var window = host.Renderer.ReadWindow(32, 16).Rgba;
        var row = 8 * 32 * 4;
        Assert.Equal(new byte[] { 255, 0, 0 }, window[(row + 4 * 4)..(row + 4 * 4 + 3)]);
        Assert.Equal(new byte[] { 0, 0, 255 }, window[(row + 24 * 4)..(row + 24 * 4 + 3)]);
    }
}
