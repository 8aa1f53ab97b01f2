namespace KestanRun.Services.Audio;

/// <summary>The music the game switches between. The game music is one per environment set.</summary>
public enum MusicTrack { Launch, MainMenu, Game, Tunnel, Balloon }
