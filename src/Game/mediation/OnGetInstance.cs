namespace Game.Mediation;

/// <summary>Called once the native mediation plug-in reports that its instance is ready.</summary>
public delegate void OnGetInstance();
