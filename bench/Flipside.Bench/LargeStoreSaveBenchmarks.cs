using BenchmarkDotNet.Attributes;
using Flipside.Engine;
using Flipside.Progress;
using Flipside.Services;

namespace Flipside.Bench;

/// <summary>
/// The game thread's share of storing a sealed save when prefs.json also holds a large key of someone else's: the
/// hand-back only sets the text and takes a snapshot of references; serialising and writing the file is the worker's.
/// <see cref="WholeWrite"/> is that worker's part, for comparison.
/// </summary>
[MemoryDiagnoser]
public class LargeStoreSaveBenchmarks
{
    private readonly string[] sealedTexts = new string[2];
    private PreferencesStore store = null!;
    private string folder = "";
    private int turn;

    [Params(0, 100_000_000)]
    public int ForeignKeyLength { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "flipside-bench", Guid.NewGuid().ToString("N"));
        store = new PreferencesStore(folder);
        store.SetFloat("SFX", 10f);
        store.SetString("foreign", new string('x', ForeignKeyLength));
        var record = TypicalRecord.Make().ToJson();
        sealedTexts[0] = AESHMAC.SimpleEncryptWithPassword(record, "A7D2F310-6E5B-4C91-B2A6-0F3D9E1C5B74");
        sealedTexts[1] = AESHMAC.SimpleEncryptWithPassword(record, "A7D2F310-6E5B-4C91-B2A6-0F3D9E1C5B74");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Benchmark]
    public PreferencesStore.Snapshot? GameThreadShare()
    {
        turn ^= 1;
        store.SetString(GameServices.SaveKey, sealedTexts[turn]);
        return store.PrepareSave();
    }

    [Benchmark]
    public void WholeWrite()
    {
        turn ^= 1;
        store.SetString(GameServices.SaveKey, sealedTexts[turn]);
        store.PrepareSave()!.Write();
    }
}
