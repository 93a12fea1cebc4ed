/*
 * Turns the argument list into an immutable settings record, or null when anything in it is
 * unknown or malformed, on which the program prints USAGE. A set ChildFolder switches the program
 * from parent to saving child.
 */
using System.Globalization;

namespace Halcyra.SaveCrashHarness;

/// <summary>The harness's command line.</summary>
internal sealed record HarnessOptions(int Kills, int Seed, string? Folder, int LatencySaves, string? ChildFolder)
{
    public const string USAGE = "usage: Halcyra.SaveCrashHarness [--kills N (200)] [--seed S] [--dir FOLDER] [--latency-saves N (300)]";

    public static HarnessOptions? Parse(string[] args)
    {
        // The default seed comes from the system tick count, so runs differ unless --seed is
        // given.
        var options = new HarnessOptions(200, Environment.TickCount, null, 300, null);
        for (var i = 0; i < args.Length; i++)
        {
            // Null after the last argument, which makes each guard below fail. A failed guard
            // falls through to default, so "--kills 0" is rejected just like an unknown option.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--kills" when int.TryParse(value, CultureInfo.InvariantCulture, out var kills) && kills > 0:
                    options = options with { Kills = kills };
                    break;
                case "--seed" when int.TryParse(value, CultureInfo.InvariantCulture, out var seed):
                    options = options with { Seed = seed };
                    break;
                case "--latency-saves" when int.TryParse(value, CultureInfo.InvariantCulture, out var saves) && saves > 0:
                    options = options with { LatencySaves = saves };
                    break;
                case "--dir" when value is not null:
                    options = options with { Folder = Path.GetFullPath(value) };
                    break;
                case "--child" when value is not null:
                    options = options with { ChildFolder = value };
                    break;
                default:
                    return null;
            }
            // Skips the value just used; a repeated option overrides the earlier one.
            i++;
        }
        return options;
    }
}
