using System.Collections;
using Stormcover.Engine;
using Stormcover.Engine.UI;
using Stormcover.Game.gameplay;

namespace Stormcover.Game.menus;

/// <summary>Types the intro briefing onto the screen one character at a time.</summary>
public sealed class TypingStart : Component
{
    /// <summary>The briefing text being typed into; found at start.</summary>
    public Text? txt;

    /// <summary>The full text to type.</summary>
    public string story = "";

    /// <summary>Seconds of pause after each typed character.</summary>
    public float textTimer;

    protected override void Start()
    {
        Time.timeScale = 1f;
        var cutscene = CutsceneManager.instance;
        txt = cutscene.IsAlive() && cutscene.briefingText.IsAlive() ? cutscene.briefingText.GetComponent<Text>() : null;
        if (txt is null)
        {
            Debug.LogWarning("TypingStart: the intro has no briefing text to type into.");
            return;
        }
        txt.text = " ";
        StartCoroutine(nameof(PlayText));
    }

    public IEnumerator PlayText()
    {
        yield return new WaitForSeconds(4f);
        var pause = new WaitForSeconds(textTimer);
        foreach (char c in story)
        {
            // Appended to whatever the text holds now, so other writes to it stay.
            if (txt is not null) txt.text += c;
            yield return pause;
        }
        yield return new WaitForSeconds(1f);
    }
}
