using System.Globalization;
using Halcyra.Engine;

namespace Halcyra.SaveCrashHarness;

/// <summary>The saving child: continues the numbering from what it finds, then saves both records through the
/// game's save manager as fast as they go, reporting each finished pair on standard output, until it is killed.</summary>
internal static class ChildLoop
{
    public static int Run(string dataFolder)
    {
        using var host = new SaveHost(dataFolder);
        var log = host.Host.Engine.Log;
        log.KeepEntries = false;
        log.MessageLogged += entry =>
        {
            // Only the save path's own complaints count; a missing localisation database is not the harness's business.
            if (entry.Type is LogType.Error or LogType.Exception && entry.Message.StartsWith("[Save", StringComparison.Ordinal))
                Console.Out.WriteLine("error " + entry.Message);
        };
        host.LoadAll();
        var seq = Math.Max(TestRecords.StorySeq(host.Saves.StoryData!), TestRecords.OptionsSeq(host.Saves.Options!));
        Console.Out.WriteLine("ready " + seq.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            seq++;
            host.Saves.Options = TestRecords.Options(seq);
            host.Saves.StoryData = TestRecords.Story(seq);
            host.Saves.SaveOptionsData();
            host.Saves.SaveStoryDataNow();
            host.Settle();
            Console.Out.WriteLine("saved " + seq.ToString(CultureInfo.InvariantCulture));
        }
    }
}
