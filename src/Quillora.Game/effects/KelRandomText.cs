namespace Kelvane.Types;

/// <summary>Shows one entry of its list, drawn at random, on its label.</summary>
public class KelRandomText : Behaviour
{
    public List<string> textList = new();

    protected override void OnStart()
    {
        var label = GetComponent<Text>();
        if (label != null && textList.Count > 0) label.text = textList[Rng.Range(0, textList.Count)];
    }
}
