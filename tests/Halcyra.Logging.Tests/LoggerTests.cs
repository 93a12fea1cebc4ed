/*
 * Checks how log messages get their tag and context, by logging inside a HeadlessHost and reading
 * back the engine's entries in order. The static logger tags with the caller's file name, the
 * extension methods with the run-time class of the object they are called on.
 */
using Halcyra.Engine;
using Halcyra.Logging;
using Xunit;

namespace Halcyra.Logging.Tests;

public sealed class LoggerTests
{
    private sealed class Saver : Component { }
    /// <summary>
    /// The call sits in the base class on purpose: the tag must name the derived class of the
    /// object, while the member name stays that of this method.
    /// </summary>
    private class BaseService { public void Trace() => this.LogMethod("details"); }
    private sealed class DerivedService : BaseService { }

    /// <summary>
    /// Either kind of slash ends the directory part, whatever the platform. Only the last extension
    /// goes, so "archive.tar.gz" keeps ".tar". A path without any separator comes back unchanged,
    /// extension included.
    /// </summary>
    [Theory]
    [InlineData("/src/Runtime/Core/Singleton/MonoSingleton.cs", "MonoSingleton")]
    [InlineData(@"C:\src\Runtime\Core\Singleton\MonoSingleton.cs", "MonoSingleton")]
    [InlineData("dir/archive.tar.gz", "archive.tar")]
    [InlineData("dir/Makefile", "Makefile")]
    [InlineData("NoSeparator.cs", "NoSeparator.cs")]
    public void Tag_is_the_file_name_without_its_last_extension(string path, string tag)
        => Assert.Equal(tag, StaticLogger.GetFileNameWithoutExtension(path));

    /// <summary>
    /// The expected texts contain the name of this file and of this method, so renaming either
    /// means changing the strings too.
    /// </summary>
    [Fact]
    public void Static_logger_tags_with_the_callers_file_and_member()
    {
        using var host = new HeadlessHost();
        StaticLogger.LogWarning("careful");
        StaticLogger.LogMethod("x: 1");
        var e = host.Engine.Log.Entries;
        Assert.Equal((LogType.Warning, "[LoggerTests] careful"), (e[0].Type, e[0].Message));
        Assert.Equal("[LoggerTests] Static_logger_tags_with_the_callers_file_and_member - x: 1", e[1].Message);
    }

    [Fact]
    public void Extension_logger_uses_the_run_time_class_and_defaults_context_only_for_engine_objects()
    {
        using var host = new HeadlessHost();
        var saver = new SceneObject("S").AddComponent<Saver>();
        saver.LogWarning("scene object");
        new DerivedService().LogWarning("plain object");
        new DerivedService().Trace();
        saver.LogMethod();
        saver.LogErrorAsException("as exception");
        var e = host.Engine.Log.Entries;
        Assert.Equal("[Saver] scene object", e[0].Message);
        // A component passes itself as context without being asked; a plain object has nothing the
        // engine could point to, so its context stays null.
        Assert.Same(saver, e[0].Context);
        Assert.Equal("[DerivedService] plain object", e[1].Message);
        Assert.Null(e[1].Context);
        Assert.Equal("[DerivedService] Trace - details", e[2].Message);
        Assert.Equal("[Saver] Extension_logger_uses_the_run_time_class_and_defaults_context_only_for_engine_objects", e[3].Message);
        Assert.Equal(LogType.Exception, e[4].Type);
        // LogErrorAsException only borrows the entry type Exception; there is no exception object
        // behind it.
        Assert.Null(e[4].Exception);
    }

    [Fact]
    public void LogException_hands_over_the_exception_itself()
    {
        using var host = new HeadlessHost();
        var saver = new SceneObject("S").AddComponent<Saver>();
        var ex = new InvalidOperationException("bad");
        saver.LogException(ex);
        var e = host.Engine.Log.Entries.Single();
        // The same instance must arrive, not a wrapper or just its text, so that type and stack
        // trace stay available to readers of the log.
        Assert.Same(ex, e.Exception);
        Assert.Same(saver, e.Context);
    }
}
