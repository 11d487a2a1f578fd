namespace Dropwell.Game.Ui;

/// <summary>How a button is drawn: the accent fill for what a screen is about, grey for the rest.</summary>
public enum ButtonStyle { Primary, Secondary }
