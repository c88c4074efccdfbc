using Stormcover.Game.gameplay;
using System.Globalization;
using System.Numerics;

namespace Stormcover.Game.content.levels;

/// <summary>
/// Checks that every level can be played to its end: the rules the level controller relies on
/// without checking them, and that the level fits its map (people stand on something, runs
/// can be run).
/// </summary>
public static class LevelValidator
{
    /// <summary>Enemy pellets in the HUD, so enemies a level may have.</summary>
    public const int MaxEnemies = 10;
    /// <summary>Headshot pellets in the HUD.</summary>
    public const int HeadshotPellets = 10;
    public const int MaxDescriptionLength = 120;
    /// <summary>How high a helicopter hovers at least.</summary>
    public const float MinHelicopterHeight = 8f;
    /// <summary>How far the player may stand from the middle of the helicopter's floor.</summary>
    public const float HelicopterCabinReach = 3f;

    // Bounds of every number a level gives. Beyond them a number is a slip of the keyboard, and
    // the physics and the builders are never handed it: a cover a billion metres high would be
    // built as rows of sandbags until memory ran out.
    /// <summary>How far from the map's middle anything may be placed, along X and along Z.</summary>
    public const float MaxCoordinate = 1000f;
    public const float MinHeight = -10f;
    public const float MaxHeight = 200f;
    /// <summary>Width, height and depth of a prop or cover, each.</summary>
    public const float MinSize = 0.05f;
    public const float MaxSize = 200f;
    /// <summary>A yaw may go round a few times, as editors write it, but no further.</summary>
    public const float MaxYaw = 3600f;
    public const float MaxHelicopterHeight = 100f;
    public const int MaxCash = 100_000;
    /// <summary>The longest time limit of a time_based level: an hour.</summary>
    public const int MaxTimeSeconds = 3600;
    public const int MaxProps = 200;
    public const int MaxAdvanceSpots = 20;
    /// <summary>
    /// Bounds of each difficulty scale. Past them the fight stops being a fight: enemies that
    /// cannot miss or cannot hit, shots that kill at once, or a wait so long they never fire.
    /// </summary>
    public const float MinDifficultyScale = 0.25f;
    public const float MaxDifficultyScale = 4f;

    /// <summary>
    /// Checks a whole file's levels. <paramref name="count"/> is the number of entries in the
    /// file's level list, so the levels must be numbered 0 to count - 1; <paramref name="unreadable"/>
    /// are the indices of entries that were in the file but could not be read (they already have
    /// their own fault). <paramref name="anonymous"/> entries had a fault of their own but no index
    /// to say which level they were; as many missing levels as that are not reported again.
    /// </summary>
    public static List<LevelFault> Validate(IReadOnlyList<LevelDefinition> levels, string file, int count, IReadOnlyCollection<int>? unreadable = null, int anonymous = 0)
    {
        var faults = new List<LevelFault>();
        var seen = new HashSet<int>();
        // Each level is checked on its own (the map checks search a walk grid per run), so the
        // levels are checked side by side; the faults still come out in file order.
        var own = new List<LevelFault>[levels.Count];
        Parallel.For(0, levels.Count, i => own[i] = ValidateLevel(levels[i], file));
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            if (level.Index < 0 || level.Index >= count)
                faults.Add(new LevelFault(file, level.Index, "index", $"{level.Index} is outside 0..{count - 1}"));
            if (!seen.Add(level.Index))
                faults.Add(new LevelFault(file, level.Index, "index", "appears more than once in the file"));
            faults.AddRange(own[i]);
        }
        var missing = new List<int>();
        for (int i = 0; i < count; i++)
            if (!seen.Contains(i) && (unreadable is null || !unreadable.Contains(i))) missing.Add(i);
        if (missing.Count > anonymous)
            foreach (int i in missing)
                faults.Add(new LevelFault(file, i, "", $"missing from the file (levels 0 to {count - 1} are all needed)"));
        return faults;
    }

    /// <summary>Checks one level on its own.</summary>
    public static List<LevelFault> ValidateLevel(LevelDefinition level, string file)
    {
        var v = new Checker(level, file);
        v.Run();
        return v.Faults;
    }

    private sealed class Checker(LevelDefinition level, string file)
    {
        public readonly List<LevelFault> Faults = [];

        private void Fault(string field, string message) => Faults.Add(new LevelFault(file, level.Index, field, message));

        private static string N(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);

        private static string P(Vector3 p) => $"({N(p.X)}, {N(p.Y)}, {N(p.Z)})";

        public void Run()
        {
            // A null in a list is one line here; every check after this one may then count on the lists.
            if (!CheckNoNulls()) return;
            CheckHeader();
            bool finite = CheckNumbers();
            CheckEnemiesAndWaves();
            CheckGoal();
            CheckHelicopter();
            CheckDifficulty();
            // The map checks search the walk grid for every run, so they wait for counts within bounds.
            bool counted = level.Props.Count <= MaxProps && level.Enemies.Count <= MaxEnemies && level.Waves.Count <= MaxEnemies;
            if (finite && counted && level.Map is { } map) CheckPlacements(map);
        }

        /// <summary>
        /// Fits the level to its map. A level laid out for the other map gets one line on its map
        /// field, not a fault for everyone who would stand in the wrong place.
        /// </summary>
        private void CheckPlacements(LevelMap map)
        {
            var faults = Placements.Check(level, MapLayouts.For(map));
            var other = map == LevelMap.town ? LevelMap.harbour : LevelMap.town;
            if (faults.Count > 0 && Placements.Check(level, MapLayouts.For(other)).Count == 0)
            {
                Fault("map", $"{map} but the level is laid out on the {other} map");
                return;
            }
            foreach (var (field, message) in faults) Fault(field, message);
        }

        private bool CheckNoNulls()
        {
            bool ok = true;
            void Each<T>(string field, IReadOnlyList<T?> list) where T : class
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is not null) continue;
                    Fault($"{field}[{i}]", "null where an object { ... } belongs");
                    ok = false;
                }
            }
            Each("enemies", level.Enemies);
            Each("waves", level.Waves);
            Each("props", level.Props);
            return ok;
        }

        private static string G(float f) => f.ToString("G4", CultureInfo.InvariantCulture);

        private void CheckHeader()
        {
            if (level.Map is null)
                Fault("map", "missing (town or harbour)");
            if (string.IsNullOrWhiteSpace(level.LevelDescription))
                Fault("levelDescription", "empty (the HUD shows it as the briefing)");
            else if (level.LevelDescription.Length > MaxDescriptionLength)
                Fault("levelDescription", $"{level.LevelDescription.Length} characters, more than the HUD's {MaxDescriptionLength}");
            if (level.Cash < 0 || level.Cash > MaxCash)
                Fault("cash", $"{level.Cash} is outside 0..{MaxCash}");
            if (level.Props.Count > MaxProps)
                Fault("props", $"{level.Props.Count} props, more than the {MaxProps} a level may have");
            if (level.PlayerStart is null)
                Fault("playerStart", "missing");
        }

        private void CheckDifficulty()
        {
            if (level.Difficulty is not { } d) return;
            void Scale(string name, float value)
            {
                if (float.IsFinite(value) && value >= MinDifficultyScale && value <= MaxDifficultyScale) return;
                Fault($"difficulty.{name}", $"{G(value)} is outside {G(MinDifficultyScale)}..{G(MaxDifficultyScale)} (a scale on the enemies' usual {name}, 1 is the usual)");
            }
            Scale("accuracy", d.Accuracy);
            Scale("damage", d.Damage);
            Scale("reaction", d.Reaction);
        }

        private bool CheckNumbers()
        {
            bool ok = true;
            void Point(string field, Vector3 p)
            {
                if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z))) Fault(field, "not a finite point");
                else if (MathF.Abs(p.X) > MaxCoordinate || MathF.Abs(p.Z) > MaxCoordinate || p.Y < MinHeight || p.Y > MaxHeight)
                    Fault(field, $"({G(p.X)}, {G(p.Y)}, {G(p.Z)}) is far off any map (X and Z within {G(-MaxCoordinate)}..{G(MaxCoordinate)} m, height {G(MinHeight)}..{G(MaxHeight)} m)");
                else return;
                ok = false;
            }
            void Angle(string field, float yaw)
            {
                if (!float.IsFinite(yaw)) Fault(field, "not a finite angle");
                else if (MathF.Abs(yaw) > MaxYaw) Fault(field, $"{G(yaw)} degrees, beyond the {G(-MaxYaw)}..{G(MaxYaw)} an angle may be written as");
                else return;
                ok = false;
            }
            void Size(string field, Vector3? size)
            {
                if (size is not { } s) return;
                bool Fits(float f) => float.IsFinite(f) && f >= MinSize && f <= MaxSize;
                if (Fits(s.X) && Fits(s.Y) && Fits(s.Z)) return;
                Fault(field, $"({G(s.X)}, {G(s.Y)}, {G(s.Z)}): each of width, height and depth must be from {G(MinSize)} to {G(MaxSize)} m");
                ok = false;
            }
            void Place(string field, Placement? p)
            {
                if (p is null) return;
                Point(field + ".position", p.Position);
                Angle(field + ".yaw", p.Yaw);
            }
            void Cover(string field, CoverObject? c)
            {
                if (c is null) return;
                Point(field + ".position", c.Position);
                Angle(field + ".yaw", c.Yaw);
                Size(field + ".size", c.Size);
            }

            Place("playerStart", level.PlayerStart);
            Place("helicopter", level.Helicopter);
            for (int i = 0; i < level.Enemies.Count; i++)
            {
                var e = level.Enemies[i];
                Point($"enemies[{i}].position", e.Position);
                Angle($"enemies[{i}].yaw", e.Yaw);
                if (e.AdvanceTo.Count > MaxAdvanceSpots)
                {
                    Fault($"enemies[{i}].advanceTo", $"{e.AdvanceTo.Count} spots, more than the {MaxAdvanceSpots} an enemy may walk to");
                    ok = false;
                }
                else for (int a = 0; a < e.AdvanceTo.Count; a++) Point($"enemies[{i}].advanceTo[{a}]", e.AdvanceTo[a]);
            }
            for (int i = 0; i < level.Waves.Count; i++)
            {
                Place($"waves[{i}].destination", level.Waves[i].Destination);
                Cover($"waves[{i}].cover", level.Waves[i].Cover);
                Cover($"waves[{i}].barrier", level.Waves[i].Barrier);
            }
            for (int i = 0; i < Math.Min(level.Props.Count, MaxProps); i++)
            {
                Point($"props[{i}].position", level.Props[i].Position);
                Angle($"props[{i}].yaw", level.Props[i].Yaw);
                Size($"props[{i}].size", level.Props[i].Size);
            }
            return ok;
        }

        private void CheckEnemiesAndWaves()
        {
            int waves = level.Waves.Count;
            int enemies = level.Enemies.Count;
            if (waves == 0) Fault("waves", "no waves (a level needs at least one)");
            if (enemies > MaxEnemies) Fault("enemies", $"{enemies} enemies but the HUD shows at most {MaxEnemies}");

            var ids = new HashSet<string>(StringComparer.Ordinal);
            var perWave = new int[waves];
            for (int i = 0; i < enemies; i++)
            {
                var e = level.Enemies[i];
                if (string.IsNullOrWhiteSpace(e.Id)) Fault($"enemies[{i}].id", "empty");
                else if (!ids.Add(e.Id)) Fault($"enemies[{i}].id", $"'{e.Id}' is used by another enemy of this level");
                if (e.Wave < 0 || e.Wave >= waves)
                    Fault($"enemies[{i}].wave", waves == 0 ? $"{e.Wave} but the level has no waves" : $"{e.Wave} but the level's waves are 0..{waves - 1}");
                else perWave[e.Wave]++;
                if (e.OnRoof && e.AdvanceTo.Count > 0)
                    Fault($"enemies[{i}].advanceTo", "an enemy on a roof does not walk");
            }

            int sum = 0;
            for (int w = 0; w < waves; w++)
            {
                var wave = level.Waves[w];
                sum += wave.WaveEnemy;
                if (wave.WaveEnemy < 1)
                    Fault($"waves[{w}].waveEnemy", $"{wave.WaveEnemy} (a wave is cleared by kills, so it needs at least 1)");
                else if (wave.WaveEnemy > perWave[w])
                    Fault($"waves[{w}].waveEnemy", $"{wave.WaveEnemy} but only {perWave[w]} {(perWave[w] == 1 ? "enemy is" : "enemies are")} in wave {w}");
                if (wave.Destination is null && (w > 0 || !level.DontAutoRun))
                    Fault($"waves[{w}].destination", w == 0
                        ? "missing (the player runs there at the start of a level that auto-runs)"
                        : "missing (the wave change runs the player there)");
            }
            if (waves > 0 && sum != enemies)
                Fault("waves", $"waveEnemy adds up to {sum} but the level has {enemies} {(enemies == 1 ? "enemy" : "enemies")}");
        }

        private void CheckGoal()
        {
            switch (level.LevelType)
            {
                case LevelType.time_based when level.TimeInSecondsRequired <= 0:
                    Fault("timeInSeconds_required", $"{level.TimeInSecondsRequired} but a time_based level needs a positive time limit");
                    break;
                case LevelType.time_based when level.TimeInSecondsRequired > MaxTimeSeconds:
                    Fault("timeInSeconds_required", $"{level.TimeInSecondsRequired} seconds, more than the {MaxTimeSeconds} a time limit may be");
                    break;
                case LevelType.headshots:
                    int h = level.HeadshotsRequired;
                    if (h < 1) Fault("headshots_required", $"{h} but a headshots level needs at least 1");
                    else if (h > HeadshotPellets) Fault("headshots_required", $"{h} but the HUD has only {HeadshotPellets} headshot pellets");
                    else if (h > level.Enemies.Count) Fault("headshots_required", $"{h} but the level has only {level.Enemies.Count} enemies");
                    break;
            }
        }

        private void CheckHelicopter()
        {
            if (!level.HelicopterLevel)
            {
                if (level.Helicopter is not null) Fault("helicopter", "set on a level that is not a helicopter level");
                return;
            }
            if (!level.DontAutoRun) Fault("dontAutoRun", "false but a helicopter level is fought from one place");
            if (level.Helicopter is not { } heli)
            {
                Fault("helicopter", "missing (a helicopter level needs the helicopter's position)");
                return;
            }
            if (heli.Position.Y < MinHelicopterHeight)
                Fault("helicopter.position", $"height {N(heli.Position.Y)} m, below the {N(MinHelicopterHeight)} m a helicopter hovers at");
            else if (heli.Position.Y > MaxHelicopterHeight)
                Fault("helicopter.position", $"height {G(heli.Position.Y)} m, above the {N(MaxHelicopterHeight)} m a helicopter hovers at most");
            if (level.PlayerStart is { } start)
            {
                var d = start.Position - heli.Position;
                if (MathF.Abs(d.Y) > 0.5f || new Vector2(d.X, d.Z).Length() > HelicopterCabinReach)
                    Fault("playerStart", $"{P(start.Position)} is not aboard the helicopter at {P(heli.Position)}");
                for (int w = 1; w < level.Waves.Count; w++)
                    if (level.Waves[w].Destination is { } dest && Vector3.Distance(dest.Position, start.Position) > 0.5f)
                        Fault($"waves[{w}].destination", "away from the helicopter (the player cannot run from a helicopter)");
            }
        }

        /// <summary>Checks against the map: who stands where, and that every run can be run.</summary>
        private sealed class Placements
        {
            private readonly LevelDefinition level;
            private readonly MapLayout map;
            private readonly WalkGrid grid;
            private readonly List<(string Field, string Message)> faults = [];

            private Placements(LevelDefinition level, MapLayout map)
            {
                this.level = level;
                this.map = map;
                grid = WalkGrid.For(map, SolidBoxes(level));
            }

            /// <summary>Everything wrong with the level on <paramref name="map"/>, field and message.</summary>
            public static List<(string Field, string Message)> Check(LevelDefinition level, MapLayout map)
            {
                var p = new Placements(level, map);
                p.CheckInBounds();
                p.CheckPlayerStart();
                for (int i = 0; i < level.Enemies.Count; i++) p.CheckEnemy(i);
                p.CheckRuns();
                return p.faults;
            }

            private void Fault(string field, string message) => faults.Add((field, message));

            /// <summary>What the level adds that people walk round: its props and the waves' covers.</summary>
            private static List<(Vector3, Vector3, float)> SolidBoxes(LevelDefinition level)
            {
                var boxes = new List<(Vector3, Vector3, float)>();
                foreach (var p in level.Props) boxes.Add((p.Position, p.EffectiveSize, p.Yaw));
                foreach (var w in level.Waves)
                    if (w.Cover is { } cover) boxes.Add((cover.Position, cover.EffectiveSize, cover.Yaw));
                return boxes;
            }

            /// <summary>The things that only have to be on the map: props, covers, barriers, the helicopter.</summary>
            private void CheckInBounds()
            {
                for (int i = 0; i < level.Props.Count; i++)
                    Inside($"props[{i}].position", level.Props[i].Position);
                for (int i = 0; i < level.Waves.Count; i++)
                {
                    if (level.Waves[i].Cover is { } cv) Inside($"waves[{i}].cover.position", cv.Position);
                    if (level.Waves[i].Barrier is { } br) Inside($"waves[{i}].barrier.position", br.Position);
                }
                if (level.Helicopter is { } heli) Inside("helicopter.position", heli.Position);
            }

            private void CheckPlayerStart()
            {
                if (level.PlayerStart is { } start && !level.HelicopterLevel)
                    Stand("playerStart.position", start.Position, allowTop: true);
            }

            /// <summary>A roof enemy stands on a roof; anyone else stands on the ground and can walk each leg of his advance.</summary>
            private void CheckEnemy(int i)
            {
                var e = level.Enemies[i];
                if (e.OnRoof)
                {
                    if (Inside($"enemies[{i}].position", e.Position) && !OnTop(e.Position))
                        Fault($"enemies[{i}].position", $"{P(e.Position)} is marked onRoof but is not on top of a roof");
                    return;
                }
                if (!Stand($"enemies[{i}].position", e.Position, allowTop: false)) return;
                var from = e.Position;
                for (int a = 0; a < e.AdvanceTo.Count; a++)
                {
                    var to = e.AdvanceTo[a];
                    if (Stand($"enemies[{i}].advanceTo[{a}]", to, allowTop: false) && !grid.Reachable(from, to))
                        Fault($"enemies[{i}].advanceTo[{a}]", $"{P(to)} cannot be walked to from {P(from)}");
                    from = to;
                }
            }

            private void CheckRuns()
            {
                if (level.HelicopterLevel || level.PlayerStart is not { } start) return;
                var from = start.Position;
                string fromName = "the player start";
                for (int w = 0; w < level.Waves.Count; w++)
                {
                    var wave = level.Waves[w];
                    if (wave.Destination is not { } dest) continue;
                    string field = $"waves[{w}].destination";
                    if (!Stand(field + ".position", dest.Position, allowTop: false)) return;
                    if (wave.Cover is { } cover && LevelGeometry.FootprintDistance(dest.Position.X, dest.Position.Z, cover.Position, cover.EffectiveSize, cover.Yaw) < WalkGrid.Body)
                        Fault(field, "the player would stand inside the wave's cover");
                    if (wave.Barrier is { } barrier && LevelGeometry.FootprintDistance(dest.Position.X, dest.Position.Z, barrier.Position, barrier.EffectiveSize, barrier.Yaw) < WalkGrid.Body)
                        Fault(field, "the player would stand inside the wave's barrier");
                    if (!grid.Reachable(from, dest.Position))
                    {
                        Fault(field, $"{P(dest.Position)} cannot be reached on foot from {fromName} {P(from)} (runs need a 2 m wide way round buildings)");
                        return;
                    }
                    from = dest.Position;
                    fromName = $"wave {w}'s position";
                }
            }

            private bool Inside(string field, Vector3 p)
            {
                if (map.InBounds(p.X, p.Z)) return true;
                Fault(field, $"{P(p)} is outside the {map.Map} map (X {N(map.BoundsMin.X)}..{N(map.BoundsMax.X)}, Z {N(map.BoundsMin.Y)}..{N(map.BoundsMax.Y)})");
                return false;
            }

            private bool OnTop(Vector3 p)
            {
                foreach (var b in map.Blocks)
                    if (b.RoofWalkable && LevelGeometry.StandsOnTop(p, b.Position, b.Size, b.Yaw)) return true;
                foreach (var prop in level.Props)
                    if (prop.HasStandableTop && LevelGeometry.StandsOnTop(p, prop.Position, prop.EffectiveSize, prop.Yaw)) return true;
                return false;
            }

            /// <summary>On open ground, or (when allowed) on a roof top.</summary>
            private bool Stand(string field, Vector3 p, bool allowTop)
            {
                if (!Inside(field, p)) return false;
                if (allowTop && p.Y > 0.05f)
                {
                    if (OnTop(p)) return true;
                    Fault(field, $"{P(p)} is in the air (not on the ground nor on top of a roof)");
                    return false;
                }
                if (MathF.Abs(p.Y - MapLayout.GroundLevel) > 0.05f)
                {
                    Fault(field, $"{P(p)} is not on the ground (height {N(p.Y)}, the ground is at 0)");
                    return false;
                }
                if (!map.IsGround(p.X, p.Z))
                {
                    Fault(field, $"{P(p)} is in the water");
                    return false;
                }
                if (!grid.CanStand(p))
                {
                    Fault(field, $"{P(p)} is inside {BlockAt(p)}");
                    return false;
                }
                return true;
            }

            private string BlockAt(Vector3 p)
            {
                foreach (var b in map.Blocks)
                    if (b.BlocksWalking && LevelGeometry.FootprintDistance(p.X, p.Z, b.Position, b.Size, b.Yaw) < WalkGrid.Body) return b.Name;
                foreach (var lamp in map.Lamps)
                    if (Vector2.Distance(new Vector2(lamp.Position.X, lamp.Position.Z), new Vector2(p.X, p.Z)) < WalkGrid.Body + 0.15f) return "a lamp post";
                for (int i = 0; i < level.Props.Count; i++)
                {
                    var pr = level.Props[i];
                    if (LevelGeometry.FootprintDistance(p.X, p.Z, pr.Position, pr.EffectiveSize, pr.Yaw) < WalkGrid.Body) return $"props[{i}] ({pr.Kind})";
                }
                for (int i = 0; i < level.Waves.Count; i++)
                    if (level.Waves[i].Cover is { } cv && LevelGeometry.FootprintDistance(p.X, p.Z, cv.Position, cv.EffectiveSize, cv.Yaw) < WalkGrid.Body)
                        return $"waves[{i}].cover ({cv.Kind})";
                return "something solid";
            }
        }
    }
}
