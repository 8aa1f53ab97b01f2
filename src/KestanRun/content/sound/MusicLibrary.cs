using KestanRun.Engine;
using KestanRun.Services.Audio;

namespace KestanRun.Content.Sound;

/// <summary>The music, composed as patterns of notes for a few instruments and rendered as it plays.</summary>
public sealed class MusicLibrary
{
    /// <summary>Every loop there is: the four tracks around the runs, then the game music of sets 0 to 4.</summary>
    public static readonly IReadOnlyList<(MusicTrack Track, int Set)> Loops = new[]
    {
        (MusicTrack.Launch, 0), (MusicTrack.MainMenu, 0), (MusicTrack.Tunnel, 0), (MusicTrack.Balloon, 0),
        (MusicTrack.Game, 0), (MusicTrack.Game, 1), (MusicTrack.Game, 2), (MusicTrack.Game, 3), (MusicTrack.Game, 4),
    };

    private readonly Dictionary<(MusicTrack, int), MusicSongStream> streams = new();
    private readonly object gate = new();

    /// <summary>
    /// The track's stream, prepared the first time it is asked for (a few milliseconds; any thread may ask, so it
    /// can be done ahead in the background). The game music follows the set; an unknown set gets the base set's.
    /// </summary>
    public IMusicStream? Stream(MusicTrack track, int environmentSetId)
    {
        int set = track == MusicTrack.Game && environmentSetId >= 0 && environmentSetId < 5 ? environmentSetId : 0;
        var key = (track, set);
        lock (gate)
        {
            if (!streams.TryGetValue(key, out var stream))
            {
                stream = new MusicSongStream(Song(track, set));
                streams[key] = stream;
            }
            return stream;
        }
    }

    /// <summary>A name for the loop's file, with "music" in it: <c>music_menu</c>, <c>music_game_glimmerfen</c>.</summary>
    public static string FileName(MusicTrack track, int environmentSetId) => track switch
    {
        MusicTrack.Launch => "music_launch",
        MusicTrack.MainMenu => "music_menu",
        MusicTrack.Tunnel => "music_tunnel",
        MusicTrack.Balloon => "music_balloon",
        _ => "music_game_" + Song(track, environmentSetId).Name.Replace(' ', '_'),
    };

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
