namespace Desktop.StandIns.Support;

/// <summary>A button of a dialog and the code it answers with.</summary>
public readonly record struct DialogButton(string Label, int Code);
