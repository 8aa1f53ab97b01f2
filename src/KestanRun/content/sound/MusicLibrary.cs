using KestanRun.Engine;
using KestanRun.Services.Audio;

namespace KestanRun.Content.Sound;

/// <summary>The music, composed as patterns of notes for a few instruments and rendered as it plays.</summary>
public sealed class MusicLibrary
{
    private readonly Dictionary<(MusicTrack, int), MusicSongStream> streams = new();

    /// <summary>The track's stream, made the first time it is asked for; the game music follows the set (an unknown set gets the base set's).</summary>
    public IMusicStream? Stream(MusicTrack track, int environmentSetId)
    {
        int set = track == MusicTrack.Game && environmentSetId >= 0 && environmentSetId < 5 ? environmentSetId : 0;
        var key = (track, set);
        if (!streams.TryGetValue(key, out var stream))
        {
            stream = new MusicSongStream(Song(track, set));
            streams[key] = stream;
        }
        return stream;
    }

    /// <summary>The song written for a track and set.</summary>
    public static MusicSong Song(MusicTrack track, int environmentSetId) => track switch
    {
        MusicTrack.Launch => MusicSongsMenus.Launch(),
        MusicTrack.MainMenu => MusicSongsMenus.MainMenu(),
        MusicTrack.Tunnel => MusicSongsMenus.Tunnel(),
        MusicTrack.Balloon => MusicSongsMenus.Balloon(),
        _ => environmentSetId switch
        {
            1 => MusicSongsGame.Glimmerfen(),
            2 => MusicSongsGame.DarkForest(),
            3 => MusicSongsGame.Quarryline(),
            4 => MusicSongsGame.Spirehold(),
            _ => MusicSongsGame.Meadow(),
        },
    };
}
