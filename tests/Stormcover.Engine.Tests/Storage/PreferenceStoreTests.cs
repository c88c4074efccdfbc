/*
 * Checks the rules of PreferenceStore that need no disk, on stores built without a directory. A
 * key holds one value of one type, a read of another type gives the caller's default, and a write
 * replaces both value and type. Only a real change makes the store dirty, and Flush makes it clean
 * again.
 */
namespace Stormcover.Engine.Tests.Storage;

public class PreferenceStoreTests
{
    public enum Kind { Int, Float, String }

    private static void Write(PreferenceStore s, string key, Kind kind)
    {
        switch (kind)
        {
            case Kind.Int: s.SetInt(key, 7); break;
            case Kind.Float: s.SetFloat(key, 0.3f); break;
            default: s.SetString(key, "text"); break;
        }
    }

    [Theory]
    [InlineData(Kind.Int)]
    [InlineData(Kind.Float)]
    [InlineData(Kind.String)]
    public void A_read_of_another_type_gives_the_reads_default(Kind written)
    {
        var s = new PreferenceStore();
        Write(s, "k", written);
        Assert.True(s.HasKey("k"));
        // The defaults differ from all written values, so each result shows whether the stored
        // value or the default was returned.
        Assert.Equal(written == Kind.Int ? 7 : -4, s.GetInt("k", -4));
        Assert.Equal(written == Kind.Float ? 0.3f : 9.5f, s.GetFloat("k", 9.5f));
        Assert.Equal(written == Kind.String ? "text" : "dflt", s.GetString("k", "dflt"));
    }

    [Fact]
    public void A_write_replaces_the_type_of_a_key()
    {
        var s = new PreferenceStore();
        s.SetFloat("Sound", 0.3f);
        s.SetInt("Sound", 1);
        Assert.Equal(1, s.GetInt("Sound", 0));
        // The old float is gone and the int is not converted, so the read falls back to its
        // default.
        Assert.Equal(-1f, s.GetFloat("Sound", -1f));
    }

    [Fact]
    public void Writing_the_value_held_leaves_the_store_clean_but_any_real_change_dirties_it()
    {
        var s = new PreferenceStore();
        s.SetInt("i", 1);
        s.SetFloat("f", 0f);
        s.SetString("t", "a");
        s.Flush();
        Assert.False(s.IsDirty);

        s.SetInt("i", 1);
        s.SetFloat("f", 0f);
        s.SetString("t", "a");
        Assert.False(s.IsDirty);

        // Three changes that a loose comparison would miss: -0f equals 0f under ==, int 0 differs
        // from the float held only in type, and "A" differs from "a" only in case. They run in
        // this order on the same store, with a flush before each.
        foreach (Action change in new Action[] { () => s.SetFloat("f", -0f), () => s.SetInt("f", 0), () => s.SetString("t", "A") })
        {
            s.Flush();
            change();
            Assert.True(s.IsDirty);
        }
    }
}
