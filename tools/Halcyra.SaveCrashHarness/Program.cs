using System.Globalization;
using Halcyra.SaveCrashHarness;

// Kills a saving child process at random moments and checks that both saved records survive whole.
//   dotnet run -c Release --project tools/Halcyra.SaveCrashHarness [-- --kills N --seed S --dir FOLDER]
// The child mode (--child FOLDER) is what the harness starts; it saves until it is killed.
var options = HarnessOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(HarnessOptions.USAGE);
    return 2;
}
if (options.ChildFolder is not null) return ChildLoop.Run(options.ChildFolder);
using var run = new CrashRun(options);
var report = run.Execute();
Console.WriteLine(report.ToString(CultureInfo.InvariantCulture));
return report.Torn == 0 && report.Lost == 0 && report.ChildErrors == 0 ? 0 : 1;
