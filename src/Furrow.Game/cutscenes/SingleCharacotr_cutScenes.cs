using System.Collections;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A voice line typed into a label one character at a time, with its sound started alongside.</summary>
public sealed class SingleCharacotr_cutScenes : Behaviour
{
    /// <summary>The line is the first entry; the rest are not used.</summary>
    public string[] text = [];
    public Text? textComponent;
    public float timeLapse;
    public AudioSource? source;

    protected override void Start()
    {
        source?.Play();
        StartCoroutine(BuildText());
    }

    public IEnumerator BuildText()
    {
        if (textComponent is not null)
            textComponent.Content = "";
        if (text.Length == 0)
            yield break;
        foreach (char c in text[0] ?? "")
        {
            // Read back from the label: whatever others added meanwhile stays.
            if (textComponent is not null)
                textComponent.Content += c;
            yield return WaitForSeconds.Of(timeLapse);
        }
    }
}
