namespace KestanRun.Track.Segments;

/// <summary>The authored stretches of track. Values are stable: tables and saves index by them.</summary>
public enum SegmentType
{
    NONE = 0,
    Intro = 1,
    RightLedgeGapLeftLedge = 2,
    DEMO = 3,
    QueuedOne = 4,
    MineDuck = 5,
    GFIntro = 6,
    DFIntro = 7,
    QLIntro = 8,
    SHIntro = 9,
    TutorialJump = 10,
    TutorialTobbit = 11,
    TutorialTurn = 12,
    TutorialSlide = 13,
    TutorialTilt = 14,
    TutorialEnemy = 15,
    TutorialMeter = 16,
    TutorialBalloon = 17,
    Total = 18,
}

/// <summary>How hard a segment is; the random segment step takes those up to the builder's difficulty.</summary>
public enum SegmentDifficulty { Tutorial = 0, Easy = 1, Medium = 2, Hard = 3, Impossible = 4 }

/// <summary>
/// The set a segment belongs to. Compared as a number with the builder's set id, so NONE (2) is the
/// id the random segment step matches.
/// </summary>
public enum SegmentEnvSet { Vavav = 0, Glimmerfen = 1, NONE = 2 }

/// <summary>The environment within a set a segment belongs to.</summary>
public enum SegmentEnv { env0 = 0, env1 = 1, env2 = 2 }
