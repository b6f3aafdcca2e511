using RozOvudu.Engine;

// clipgen OUTDIR [EVENT...]: every built-in clip as OUTDIR/<name>.wav, and for each engine-sound
// event name (default V1000A) an 8-second run from idle to the limiter, OUTDIR/engine_<event>.wav.
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: clipgen OUTDIR [ENGINE_EVENT...]");
    return args.Length == 0 ? 2 : 0;
}
var dir = Path.GetFullPath(args[0]);
AudioClips.ExportAll(dir);
Console.WriteLine($"{AudioClips.Names.Count} clips written to {dir}");
foreach (var ev in args.Length > 1 ? args[1..] : new[] { "V1000A" })
{
    var path = Path.Combine(dir, $"engine_{ev}.wav");
    File.WriteAllBytes(path, WavFile.Encode(EngineSoundDemo.Run(ev, 8f), 1, AudioSettings.SampleRate));
    Console.WriteLine($"engine sound '{ev}' ({EngineProfile.For(ev).layout}) written to {path}");
}
return 0;
