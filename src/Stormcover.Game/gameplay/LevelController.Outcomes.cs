using System.Collections;

namespace Stormcover.Game.gameplay;

// The four ways a level ends. For now each only records which outcome the flow started, so the
// flow and the bot can see it; the end screens, the reward and the revive will fill these bodies.
public sealed partial class LevelController
{
    /// <summary>Raised with the outcome's name when the level flow starts one.</summary>
    public static event Action<string>? OutcomeStarted;

    /// <summary>Drops every listener of <see cref="OutcomeStarted"/>; part of the game's reset.</summary>
    internal static void ForgetOutcomeListeners() => OutcomeStarted = null;

    /// <summary>Name of the outcome started in this attempt, if any.</summary>
    public string? startedOutcome;

    public IEnumerator LevelComplete()
    {
        RecordOutcome(nameof(LevelComplete));
        yield break;
    }

    public IEnumerator LevelFailedHeadshots()
    {
        RecordOutcome(nameof(LevelFailedHeadshots));
        yield break;
    }

    public IEnumerator LevelFailedTimeBased()
    {
        RecordOutcome(nameof(LevelFailedTimeBased));
        yield break;
    }

    public void LevelFailed() => RecordOutcome(nameof(LevelFailed));

    private void RecordOutcome(string outcome)
    {
        startedOutcome = outcome;
        OutcomeStarted?.Invoke(outcome);
    }
}
