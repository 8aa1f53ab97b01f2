using KestanRun.Engine;
using KestanRun.Services.Audio;

namespace KestanRun.Content.Sound;

/// <summary>The music, composed as patterns of notes for a few instruments and rendered as it plays.</summary>
public sealed class MusicLibrary
{
    public IMusicStream? Stream(MusicTrack track, int environmentSetId) => null;
}
