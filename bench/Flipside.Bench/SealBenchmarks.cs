/*
 * Times sealing, opening and serialising apart from one another: setup makes the JSON and its
 * sealed text once, so Seal leaves serialisation out and Open has a valid text to decrypt.
 */
using BenchmarkDotNet.Attributes;
using Flipside.Progress;

namespace Flipside.Bench;

/// <summary>Sealing and opening a typical progress record with the save password (two key derivations each).</summary>
[MemoryDiagnoser]
public class SealBenchmarks
{
    private const string Password = "A7D2F310-6E5B-4C91-B2A6-0F3D9E1C5B74";
    private string json = "";
    private string sealedText = "";

    [GlobalSetup]
    public void Setup()
    {
        json = TypicalRecord.Make().ToJson();
        sealedText = AESHMAC.SimpleEncryptWithPassword(json, Password);
    }

    [Benchmark]
    public string Seal() => AESHMAC.SimpleEncryptWithPassword(json, Password);

    [Benchmark]
    public string? Open() => AESHMAC.SimpleDecryptWithPassword(sealedText, Password);

    /// <summary>
    /// Builds a new record on every call, so the figure covers construction as well as ToJson.
    /// </summary>
    [Benchmark]
    public string WriteJson() => TypicalRecord.Make().ToJson();
}
