/*
 * Times a first build of the clips, exports them to the given folder, prints a table row for each
 * name, then times three more rounds of serial and parallel builds. The summary uses the lowest
 * time of each list, which is the one least disturbed by other work on the machine.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Content.Audio;

// Writes every synthesised clip as WAV and prints its length, peak and loudness, plus how long a build takes.
//   dotnet run --project tools/SoundExport -c Release -- OUT_DIR
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SoundExport OUT_DIR");
    return 2;
}

var culture = CultureInfo.InvariantCulture;
// This must stay ahead of the other SoundBank calls, or the figure would no longer include JIT
// time.
var cold = Stopwatch.StartNew();
SoundBank.BuildAll();
cold.Stop();
var paths = SoundBank.ExportAll(args[0]);

Console.WriteLine($"{"clip",-18} {"seconds",8} {"peak dBFS",10} {"loudness",9} {"build ms",9}");
foreach (var name in SoundBank.Names)
{
    var sw = Stopwatch.StartNew();
    var clip = SoundBank.Build(name);
    // Read before the row is formatted, so the peak and loudness measurements don't count towards
    // the build time.
    double ms = sw.Elapsed.TotalMilliseconds;
    Console.WriteLine(string.Create(culture,
        $"{clip.Name,-18} {clip.Duration,8:F2} {Mastering.PeakDb(clip.Samples),10:F2} {Mastering.Loudness(clip.Samples),9:F2} {ms,9:F1}{(clip.Loop ? "  (loop)" : "")}"));
}

var serial = new List<double>();
var serialCpu = new List<double>();
var parallel = new List<double>();
var process = Process.GetCurrentProcess();
for (int run = 0; run < 3; run++)
{
    process.Refresh();
    var cpuBefore = process.TotalProcessorTime;
    var wall = Stopwatch.StartNew();
    SoundBank.BuildAll(parallel: false);
    serial.Add(wall.Elapsed.TotalMilliseconds);
    // Process caches its figures; without a Refresh before each reading the CPU difference could
    // come from old values.
    process.Refresh();
    serialCpu.Add((process.TotalProcessorTime - cpuBefore).TotalMilliseconds);
    var sw = Stopwatch.StartNew();
    SoundBank.BuildAll();
    parallel.Add(sw.Elapsed.TotalMilliseconds);
}
Console.WriteLine(string.Create(culture,
    $"first build in this process (JIT included, parallel): {cold.Elapsed.TotalMilliseconds:F0} ms; " +
    $"warm build one thread: {serial.Min():F0} ms wall, {serialCpu.Min():F0} ms CPU (best of 3); warm build parallel on {Environment.ProcessorCount} cores: {parallel.Min():F0} ms"));
Console.WriteLine($"wrote {paths.Count} files to {Path.GetFullPath(args[0])}");
return 0;
