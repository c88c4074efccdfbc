using Stormcover.Tests.Shared;

namespace Stormcover.Engine.Tests.Storage;

/// <summary>
/// A long-played store file mangled in every way of the mutation table, from a fixed seed: each
/// gives either values or the clear refusal of a damaged file, never an exception into the game.
/// </summary>
public class StoreFileFuzzTests
{
    private const int Seed = 20_140_614;
    private const int Rounds = 60;

    private static byte[] LongPlayed()
    {
        var s = new PreferenceStore();
        s.SetInt("Cash", 48_210);
        s.SetInt("Grenades", 3);
        for (int i = 0; i < 20; i++)
        {
            s.SetInt("Level" + i, 1);
            s.SetInt("LevelCompleted" + i, i % 2);
        }
        for (int i = 1; i <= 12; i++) s.SetInt("Weapon" + i, i % 3 == 0 ? 1 : 0);
        for (int i = 0; i < 9; i++)
        {
            s.SetFloat(i + "positionX", -312.5f + i);
            s.SetFloat(i + "Transparency", 0.75f);
        }
        s.SetFloat("Sound", 0.3f);
        s.SetFloat("AimSens", float.NaN);
        s.SetString("ads", "consent \"given\" ✓");
        return PrefsFileFormat.Write(s.Values);
    }

    // A store file holds no lists.
    public static TheoryData<string> Kinds => new(FileMutations.Kinds.Select(k => k.Kind).Where(k => k != "an object in a list becomes null"));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_mangled_file_reads_as_values_or_is_refused_as_damaged(string kind)
    {
        byte[] original = LongPlayed();
        int changed = 0;
        foreach (var (k, round, file) in FileMutations.All(original, Seed, Rounds))
        {
            if (k != kind) continue;
            if (!file.AsSpan().SequenceEqual(original)) changed++;
            try
            {
                var read = PrefsFileFormat.Read(file);
                foreach (string skipped in read.Skipped) Assert.DoesNotContain('\n', skipped);
            }
            catch (FormatException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                Assert.DoesNotContain('\n', e.Message);
            }
            catch (Exception e)
            {
                Assert.Fail($"{kind}, round {round}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.True(changed > Rounds / 2, $"only {changed} of {Rounds} rounds of '{kind}' changed the file");
    }

    [Fact]
    public void Opening_a_mangled_store_always_gives_a_store_that_saves()
    {
        byte[] original = LongPlayed();
        using var dir = new TempDir();
        string main = dir.File(PreferenceStore.FileName);
        foreach (var (kind, round, file) in FileMutations.All(original, Seed, rounds: 8))
        {
            foreach (string f in Directory.GetFileSystemEntries(dir.Path)) File.Delete(f);
            File.WriteAllBytes(main + PreferenceStore.BackupSuffix, original);
            File.WriteAllBytes(main, file);
            var log = new Logger();

            var store = PreferenceStore.Open(dir.Path, log);

            string what = $"{kind}, round {round}";
            Assert.True(store.IsPersistent, what);
            Assert.True(log.Memory.Lines.Count() <= 1, $"{what}: {string.Join(" | ", log.Memory.Lines)}");
            // Whatever was made of the file, the backup of the last good save is never lost...
            Assert.Equal(original, File.ReadAllBytes(main + PreferenceStore.BackupSuffix));
            // ...and a file that was not taken whole is kept beside it.
            if (log.Memory.Lines.Count() == 1) Assert.Single(Directory.GetFiles(dir.Path, PreferenceStore.FileName + PreferenceStore.CorruptSuffix + "*"));
            store.SetInt("Cash", round);
            store.Flush();
            Assert.False(store.IsDirty, what);
            Assert.Equal(round, PreferenceStore.Open(dir.Path, new Logger()).GetInt("Cash", -1));
        }
    }
}
