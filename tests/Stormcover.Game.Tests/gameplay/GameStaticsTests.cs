/*
 * Checks that GameStatics.Reset returns the game's static fields to their starting state, and how
 * Registered decides which instance holds a static slot. The first test finds the fields by
 * reflection, so a new static is covered without being listed here. It reads start values from a
 * second, fresh load of the assembly, changes each field, resets and compares. RegisteredTests
 * uses a small Probe component with its own static, which each test clears first.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Stormcover.Engine;
using Stormcover.Game.gameplay;
using Stormcover.Game.progress;
using Stormcover.Kits.character;

namespace Stormcover.Game.Tests.gameplay;

public class GameStaticsTests
{
    private static readonly Assembly Game = typeof(GameStatics).Assembly;

    /// <summary>Every static of the game a run can change: not constants, not read-only, not the compiler's caches.</summary>
    private static IEnumerable<FieldInfo> MutableStatics(Assembly assembly)
        => assembly.GetTypes()
            .Where(t => !t.ContainsGenericParameters && !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.Contains('<'))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !LaunchOnce.Contains(Name(f)));

    /// <summary>
    /// Full type and field name form the key, because a field of the fresh copy and the same field
    /// here are different FieldInfo objects.
    /// </summary>
    private static string Name(FieldInfo f) => $"{f.DeclaringType!.FullName}.{f.Name}";

    // Made once per process at launch, before any scene: the game's sounds and looks. They are not
    // state a run changes, and registering the sounds a second time is refused.
    private static readonly string[] LaunchOnce =
    [
        "Stormcover.Game.content.GameLooks._registered",
        "Stormcover.Game.content.sounds.GameSounds._shared",
    ];

    /// <summary>What each static holds in a process that has run nothing: read from a fresh copy of the game's assembly.</summary>
    private static Dictionary<string, object?> StartValues()
    {
        // An assembly loaded into its own context gets its own statics, so what earlier tests did
        // in this process does not show in it.
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            var fresh = context.LoadFromAssemblyPath(Game.Location);
            // ToDictionary reads the values at once; a lazy sequence would be read only after the
            // context had been unloaded.
            return MutableStatics(fresh).ToDictionary(Name, f => f.GetValue(null));
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>A value of the field's type that is not <paramref name="start"/>.</summary>
    private static object Other(Type type, object? start)
    {
        // The result only has to differ from the start value, so true becomes false and 0 becomes
        // 7; it need not make sense to the game.
        if (type == typeof(bool)) return !(bool)start!;
        if (type == typeof(int)) return (int)start! + 7;
        if (type == typeof(float)) return (float)start! + 7f;
        if (type == typeof(double)) return (double)start! + 7.0;
        if (type == typeof(string)) return (string?)start + "x";
        // Adds one to the underlying number, which need not be a named member of the enum.
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(start, System.Globalization.CultureInfo.InvariantCulture) + 1);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            // Builds a delegate of the exact type that takes its arguments and returns the default
            // value. It works for any signature without void being a special case.
            var invoke = type.GetMethod("Invoke")!;
            var args = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), args).Compile();
        }
        // Makes the object without running a constructor, so nothing is registered or started by
        // it.
        if (type.IsClass && !type.IsAbstract) return RuntimeHelpers.GetUninitializedObject(type);
        // Interfaces, abstract classes and other structs end up here. Failing is deliberate: a
        // field passed over in silence would look as if it had been reset.
        throw new InvalidOperationException($"this test does not know how to change a static of type {type}; teach it");
    }

    /// <summary>
    /// The order of the cases matters: a string is also a sequence of characters, so it has to be
    /// compared by value before the collection case. Collections need the same type and count, and
    /// their elements are not compared, so a list left with 3 entries instead of 0 is caught. Other
    /// objects are compared by type alone.
    /// </summary>
    private static bool SameAsStart(object? now, object? start) => (now, start) switch
    {
        (null, null) => true,
        (null, _) or (_, null) => false,
        _ when start.GetType().IsValueType || start is string => Equals(now, start),
        (IEnumerable a, IEnumerable b) => now.GetType() == start.GetType() && a.Cast<object?>().Count() == b.Cast<object?>().Count(),
        _ => now.GetType() == start.GetType(),
    };

    [Fact]
    public void The_reset_puts_every_static_of_the_game_back_to_its_start_value()
    {
        var start = StartValues();
        var fields = MutableStatics(Game).ToList();
        // The statics the reset is known to cover; the test must see them, or it is looking in the wrong place.
        Assert.Contains(fields, f => Name(f).EndsWith("GrenadeManager.instance", StringComparison.Ordinal));
        Assert.Contains(fields, f => Name(f).EndsWith("LevelManager.selectedLevel", StringComparison.Ordinal));
        Assert.Contains(fields, f => Name(f).EndsWith("LevelController.OutcomeStarted", StringComparison.Ordinal));

        try
        {
            foreach (var f in fields) f.SetValue(null, Other(f.FieldType, start[Name(f)]));
            // These two are set and checked by name, and Reset must leave both null. They only
            // need to be something other than null, so empty shells will do.
            CharacterKit.Reports = (ICharacterReports)RuntimeHelpers.GetUninitializedObject(typeof(CharacterReports));
            CharacterKit.Grenades = (IGrenadeReports)RuntimeHelpers.GetUninitializedObject(typeof(ControllButton));

            GameStatics.Reset();

            var missed = fields.Where(f => !SameAsStart(f.GetValue(null), start[Name(f)])).Select(Name).ToList();
            Assert.True(missed.Count == 0, "GameStatics.Reset leaves these as a run left them: " + string.Join(", ", missed));
            Assert.Null(CharacterKit.Reports);
            Assert.Null(CharacterKit.Grenades);
        }
        finally
        {
            // Whatever went wrong above, the next test gets clean statics.
            foreach (var f in fields) f.SetValue(null, start[Name(f)] is { } v && (v.GetType().IsValueType || v is string) ? v : null);
            // The loop above restores plain values and strings but sets other references to null,
            // since objects from the fresh copy belong to another load of the assembly. Reset then
            // fills in what the game itself starts with.
            GameStatics.Reset();
        }
    }
}

/// <summary>First or last: who a scene's registered instance is.</summary>
public class RegisteredTests
{
    /// <summary>
    /// The static slot outlives a single test, which is why the tests set it to null before they
    /// use it.
    /// </summary>
    private sealed class Probe : Component
    {
        public static Probe? instance;
    }

    private readonly GameEngine _engine = new(new EngineOptions { RethrowExceptions = true });

    private static Probe Make(string name) => new GameObject(name).AddComponent<Probe>();

    /// <summary>
    /// The newcomer takes the slot when it is empty or when its holder has been destroyed; a live
    /// holder keeps it.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void First_wins_unless_the_first_is_gone(bool holderThere, bool holderDestroyed, bool newcomerTakes)
    {
        Probe.instance = null;
        if (holderThere)
        {
            var holder = Make("holder");
            Registered.FirstWins(ref Probe.instance, holder);
            if (holderDestroyed)
            {
                EngineObject.Destroy(holder.gameObject);
                // One frame is run so that the destruction has gone through before the newcomer
                // asks.
                _engine.Step(1 / 60.0);
            }
        }
        var newcomer = Make("newcomer");

        // The return value and the slot must agree, so a caller can rely on the result to know
        // whether it was taken.
        Assert.Equal(newcomerTakes, Registered.FirstWins(ref Probe.instance, newcomer));
        Assert.Equal(newcomerTakes, ReferenceEquals(Probe.instance, newcomer));
    }

    [Fact]
    public void An_instance_whose_scene_was_unloaded_counts_as_gone()
    {
        _engine.Scenes.Register("A", static () => Registered.FirstWins(ref Probe.instance, Make("in A")));
        _engine.Scenes.Register("B", static () => { });
        Probe.instance = null;
        _engine.Scenes.LoadNow("A");
        var first = Probe.instance;
        // Loading B unloads A and the probe made in it. Nobody clears the static, so it is up to
        // FirstWins to see that its holder is gone.
        _engine.Scenes.LoadNow("B");

        Assert.True(Registered.FirstWins(ref Probe.instance, Make("after")));
        Assert.NotSame(first, Probe.instance);
    }

    [Fact]
    public void Last_wins_over_a_live_holder()
    {
        Probe.instance = null;
        Registered.FirstWins(ref Probe.instance, Make("first"));
        var last = Make("last");

        // The same situation, a live holder, in which FirstWins would refuse the newcomer.
        Registered.LastWins(ref Probe.instance, last);

        Assert.Same(last, Probe.instance);
    }
}
