using BenchmarkDotNet.Attributes;
using Flipside.Engine;
using Flipside.Progress;
using Flipside.Services;

namespace Flipside.Bench;

/// <summary>
/// The game-thread side of one save: taking the record's snapshot, and storing the sealed text (the preferences store's
/// atomic write, flushed to disk) when the worker hands it back. The step that runs the hand-back pays the second.
/// </summary>
[MemoryDiagnoser]
public class PreferencesBenchmarks
{
    private readonly string[] sealedTexts = new string[2];
    private PreferencesStore store = null!;
    private GameInfo record = null!;
    private string folder = "";
    private int turn;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "flipside-bench", Guid.NewGuid().ToString("N"));
        store = new PreferencesStore(folder);
        store.SetFloat("SFX", 10f);
        store.SetFloat("Music", 10f);
        store.SetString("lang", "en");
        record = TypicalRecord.Make();
        sealedTexts[0] = AESHMAC.SimpleEncryptWithPassword(record.ToJson(), "A7D2F310-6E5B-4C91-B2A6-0F3D9E1C5B74");
        sealedTexts[1] = AESHMAC.SimpleEncryptWithPassword(record.ToJson(), "A7D2F310-6E5B-4C91-B2A6-0F3D9E1C5B74");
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
    public string TakeSnapshot() => record.ToJson();

    [Benchmark]
    public void StoreSealedText()
    {
        turn ^= 1;
        store.SetString(GameServices.SaveKey, sealedTexts[turn]);
        store.Save();
    }
}
