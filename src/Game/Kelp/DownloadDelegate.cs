namespace Frostpeak.Game.Kelp;

/// <summary>Receives the local name of a creative once it is available.</summary>
public delegate void DownloadDelegate(string localName);
