using BenchmarkDotNet.Attributes;
using Stormcover.Engine;

namespace MicroBench;

/// <summary>
/// One save of the preference store as a frame that wrote something makes it: encode, write the
/// temporary file with a disk sync, read it back, keep the backup, rename, sync the directory.
/// The key count spans a fresh profile and a long-played one.
/// </summary>
[MemoryDiagnoser]
public class StoreSave
{
    private string _dir = "";
    private PreferenceStore _store = null!;
    private int _cash;

    [Params(40, 400)]
    public int Keys { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("microbench-store-").FullName;
        _store = PreferenceStore.Open(_dir, new Logger());
        for (int i = 0; i < Keys; i++)
        {
            switch (i % 3)
            {
                case 0: _store.SetInt($"weapon{i}_bought", i & 1); break;
                case 1: _store.SetFloat($"volume{i}", i * 0.01f); break;
                default: _store.SetString($"layout{i}", $"{i * 7},{i * 3},120,120"); break;
            }
        }
        _store.Flush();
    }

    [Benchmark]
    public void Save()
    {
        _store.SetInt("cash", ++_cash);
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);
}
