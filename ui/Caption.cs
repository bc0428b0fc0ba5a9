namespace Flimble;

/// <summary>A text in English and Russian: a label's caption, or a notice a screen shows.</summary>
public readonly record struct Caption(string English, string Russian)
{
    public string In(bool russian) => russian ? Russian : English;
}
