/*
 * Times SettingsStore.Save on a store in a temporary directory of its own. Setup creates the keys
 * and saves them once, ChangeEveryKey gives them new values before each iteration, and Cleanup
 * removes the directory.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Engine.Storage;

namespace Halvern.Benchmarks;

/// <summary>One save of the settings store after 5,000 keys changed: a single SQLite transaction.</summary>
[MemoryDiagnoser]
public class SettingsSaveBenchmark
{
    private const int ChangedKeys = 5000;

    private readonly string[] _keys = new string[ChangedKeys];
    private string _directory = string.Empty;
    private SettingsStore _store = null!;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _directory = Path.Combine(Path.GetTempPath(), "settings-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_directory);
        _store = SettingsStore.Open(_directory, TimeProvider.System);
        for (var i = 0; i < ChangedKeys; i++)
        {
            _keys[i] = "key" + i.ToString(CultureInfo.InvariantCulture);
        }

        // With the keys stored once beforehand, the measured saves replace existing values instead
        // of adding new keys.
        ChangeEveryKey();
        _store.Save();
    }

    /// <summary>Ints, floats and record-sized strings, all different from what is stored.</summary>
    [IterationSetup]
    public void ChangeEveryKey()
    {
        // The round is part of every value, so each key differs from its last save: key 3 goes
        // from 4 to 5 between rounds 1 and 2. A key keeps its type, since that depends only on its
        // index.
        _round++;
        for (var i = 0; i < ChangedKeys; i++)
        {
            switch (i % 3)
            {
                case 0:
                    _store.SetInt(_keys[i], _round + i);
                    break;
                case 1:
                    _store.SetFloat(_keys[i], _round * 0.5f + i);
                    break;
                default:
                    _store.SetString(_keys[i], $"{{\"round\":{_round},\"index\":{i},\"name\":\"a stored record of the usual size\"}}");
                    break;
            }
        }
    }

    [Benchmark]
    public bool Save() => _store.Save();

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store is closed before the directory holding its files is deleted.
        _store.Dispose();
        Directory.Delete(_directory, recursive: true);
    }
}
