/*
 * Covers the engine's JSON records, asynchronous file work, locale names and fitting a picture to
 * the screen. The nested record types are made so that a wrong field order, enum form or hook call
 * shows up in the output. File operations are started on a HeadlessHost and checked after a step,
 * while the other tests call plain functions and need no host.
 */
using System.Text.Json;
using Halcyra.Engine;
using Xunit;

namespace Halcyra.Engine.Tests.Kernel;

public sealed class RecordsAndFilesTests
{
    /// <summary>
    /// The gap matters: Second is 7 but sits at position 1, so the number stored in the JSON shows
    /// that the value is written.
    /// </summary>
    public enum Kind { First = 0, Second = 7 }

    public sealed class Inner : ISerializationCallbacks
    {
        public string m_Name = "";
        /// <summary>
        /// Serializing adds 1 and deserializing adds 10, so the total tells which hooks ran. The
        /// counter is kept out of the JSON, so a record read back starts from zero.
        /// </summary>
        [System.Text.Json.Serialization.JsonIgnore] public int Hooks;
        public void OnBeforeSerialize() => Hooks += 1;
        public void OnAfterDeserialize() => Hooks += 10;
    }

    /// <summary>
    /// The fields are deliberately not in alphabetical order, so sorting them would change the
    /// expected text.
    /// </summary>
    public sealed class Outer
    {
        public int m_Zeta = 1;
        public Kind m_Kind = Kind.Second;
        public Inner[] m_Items = [new() { m_Name = "a" }];
        public string m_Alpha = "x";
    }

    [Fact]
    public void Records_keep_declared_field_order_store_enums_as_numbers_and_run_hooks_on_nested_records()
    {
        var outer = new Outer();
        var json = JsonRecords.ToJson(outer);
        Assert.Equal("""{"m_Zeta":1,"m_Kind":7,"m_Items":[{"m_Name":"a"}],"m_Alpha":"x"}""", json);
        Assert.Equal(1, outer.m_Items[0].Hooks);
        var back = JsonRecords.FromJson<Outer>(json);
        Assert.Equal(10, back.m_Items[0].Hooks);
        Assert.Equal(Kind.Second, back.m_Kind);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("""{"m_Zeta":"not a number"}""")]
    public void Bad_json_is_refused_with_a_reason(string json)
    {
        Assert.False(JsonRecords.TryFromJson<Outer>(json, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Async_whole_file_write_then_read_completes_on_the_main_thread()
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(host.Engine.Folders.PersistentDataPath, "sub", "f.bin");
        // The write goes into a "sub" folder that the test doesn't create itself.
        var write = host.Engine.Files.WriteAllBytesAsync(path, [1, 2, 3]);
        host.Step();
        Assert.True(write.IsDone); // the headless host finishes file work by the next frame
        Assert.True(write.Succeeded);
        var read = host.Engine.Files.ReadAllBytesAsync(path);
        host.Step();
        Assert.True(read.IsDone);
        Assert.Equal(new byte[] { 1, 2, 3 }, read.Bytes);
        // A finished write must leave no temporary file beside the target.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));

        // A failed read is reported through the operation's Error once it is done; nothing is
        // thrown to the caller.
        var missing = host.Engine.Files.ReadAllBytesAsync(path + ".missing");
        host.Step();
        Assert.True(missing.IsDone);
        Assert.False(missing.Succeeded);
        Assert.NotNull(missing.Error);
    }

    [Theory]
    [InlineData("fr_FR.UTF-8", "fr-FR")]
    [InlineData("ar_EG.UTF-8@latin", "ar-EG")]
    [InlineData("ja", "ja")]
    [InlineData("C", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    public void Posix_locales_give_culture_names(string value, string? expected)
        => Assert.Equal(expected, ApplicationState.ParsePosixLocale(value));

    [Fact]
    public void Fit_letterboxes_and_pillarboxes()
    {
        var screen = new Rect(0, 0, 1920, 1080);
        Assert.Equal(new Rect(0, 0, 1920, 1080), screen.Fit(1280, 720));
        // 4:3 at full height is 1080 * 4 / 3 = 1440 wide, leaving (1920 - 1440) / 2 = 240 at the
        // sides. The wide picture below is scaled by 1920 / 2560 = 0.75 to a height of 810,
        // leaving 135 above and below.
        Assert.Equal(new Rect(240, 0, 1440, 1080), screen.Fit(4, 3));
        Assert.Equal(new Rect(0, 135, 1920, 810), screen.Fit(2560, 1080));
    }
}
