/*
 * Measures bulk writing, reading back and small updates of an on-disk preferences store. Three
 * temporary folders keep the cases apart: one is filled once and reopened by the read benchmark,
 * one backs a store that stays open for the single-key change, and one is created and deleted
 * around each iteration of the bulk write. SetAll picks a key's type from its index modulo three,
 * and ReopenAndRead10k must follow the same rule.
 */
using BenchmarkDotNet.Attributes;
using Tillvale.Platform.Services;
using Tillvale.Platform.Storage;

namespace Tillvale.Bench;

/// <summary>The preferences store with 10,000 keys (a third each int, float and text):
/// writing them all in one flush, reopening and reading them back, and the usual small flush.</summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 3)]
[MemoryDiagnoser]
public class PrefsBench
{
    private const int KeyCount = 10_000;

    private readonly Log log = new(null, echoToConsole: false);
    private string[] keys = [];
    private string folder = "";
    private string readFolder = "";
    private string fullFolder = "";
    private Prefs? prefs;
    private Prefs? full;

    [GlobalSetup]
    public void GlobalSetup()
    {
        keys = Enumerable.Range(0, KeyCount).Select(i => $"Tractor01Condition part{i}").ToArray();
        readFolder = NewFolder();
        using (var store = Prefs.Open(readFolder, log))
            SetAll(store);
        fullFolder = NewFolder();
        full = Prefs.Open(fullFolder, log);
        SetAll(full);
        full.Flush();
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        full?.Dispose();
        Directory.Delete(readFolder, recursive: true);
        Directory.Delete(fullFolder, recursive: true);
    }

    /// <summary>
    /// With an iteration setup BenchmarkDotNet by default calls the benchmark once per iteration,
    /// so each measured write starts from an empty store.
    /// </summary>
    [IterationSetup(Targets = [nameof(SetAndFlush10k)])]
    public void OpenEmpty()
    {
        folder = NewFolder();
        prefs = Prefs.Open(folder, log);
    }

    [IterationCleanup(Targets = [nameof(SetAndFlush10k)])]
    public void CloseEmpty()
    {
        // Closed before its folder is deleted, because open files can block deletion on Windows.
        prefs!.Dispose();
        prefs = null;
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Description = "set 10k keys + flush")]
    public bool SetAndFlush10k()
    {
        SetAll(prefs!);
        return prefs!.Flush();
    }

    [Benchmark(Description = "open 10k-key store + read all + close")]
    public float ReopenAndRead10k()
    {
        using var store = Prefs.Open(readFolder, log);
        var sum = 0f;
        for (var i = 0; i < keys.Length; i++)
        {
            sum += (i % 3) switch
            {
                0 => store.GetInt(keys[i]),
                1 => store.GetFloat(keys[i]),
                _ => store.GetString(keys[i]).Length,
            };
        }
        // Returning the sum keeps the reads from being optimised away.
        return sum;
    }

    [Benchmark(Description = "change 1 key of 10k + flush")]
    public bool ChangeOneAndFlush()
    {
        // Key 0 is one of the int keys, and adding 1 gives each flush a changed value to write.
        full!.SetInt(keys[0], full.GetInt(keys[0]) + 1);
        return full.Flush();
    }

    private void SetAll(Prefs store)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            // For example, key 3 gets the int 3, key 4 the float 0.04 and key 5 the text
            // "5|corn/0|0".
            switch (i % 3)
            {
                case 0: store.SetInt(keys[i], i); break;
                case 1: store.SetFloat(keys[i], i * 0.01f); break;
                default: store.SetString(keys[i], $"{i}|corn/0|0"); break;
            }
        }
    }

    private static string NewFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "tillvale-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
