namespace Flimble.Platform;

/// <summary>One offer to a share sheet: the subject, the text and the chooser's title.</summary>
public readonly record struct SharedText(string Subject, string Text, string ChooserTitle);
