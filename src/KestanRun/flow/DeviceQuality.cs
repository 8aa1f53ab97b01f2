using KestanRun.Engine;

namespace KestanRun.Flow;

/// <summary>
/// A quality tier. The numbers are the ids stored in the "UserSetQuality" preference; any other
/// stored number reads as <see cref="Fallback"/>, the plainest display with fewer kinds of track piece.
/// </summary>
public enum QualityTier { Fallback = -1, Low = 0, Medium = 1, High = 2 }

/// <summary>
/// The quality tier and the choices made from it: the frame rate, the quality level, and the
/// track's effective cull distances and mesh limits (scaled from the controller's tuning values).
/// </summary>
public sealed class DeviceQuality
{
    /// <summary>What one tier sets. Mesh limits scale by MeshScaleNum / MeshScaleDen in whole numbers.</summary>
    private readonly record struct TierSettings(
        int FrameRate, bool VSync, int QualityLevel, int AntiAliasing,
        float AlphaCullDivisor, float ShowCullScale, int MeshScaleNum, int MeshScaleDen,
        int DisplayTier, bool LessTrackPieces);

    private static readonly TierSettings FallbackSettings = new(30, true, 0, 0, 1f, 1f, 1, 1, 1, true);
    private static readonly TierSettings LowSettings = new(30, true, 0, 0, 1f, 1f, 1, 1, 1, false);
    private static readonly TierSettings MediumSettings = new(40, false, 1, 0, 1f, 1.25f, 5, 4, 2, false);
    private static readonly TierSettings HighSettings = new(60, false, 2, 0, 2f, 2f, 2, 1, 3, false);

    private static TierSettings SettingsFor(QualityTier t) => t switch
    {
        QualityTier.Low => LowSettings,
        QualityTier.Medium => MediumSettings,
        QualityTier.High => HighSettings,
        _ => FallbackSettings,
    };

    private readonly GameController c;

    public DeviceQuality(GameController controller) => c = controller;

    public const string UserSetQualityPref = "UserSetQuality";

    /// <summary>The player's stored quality id (-1: not chosen yet; the machine then chooses one).</summary>
    public int UserSelectedQuality { get; set; } = -1;

    /// <summary>The tier in use; Fallback until one is chosen, and re-read while it stays Fallback.</summary>
    public QualityTier Tier { get; set; } = QualityTier.Fallback;
    public DeviceType DeviceType { get; set; }

    // The effective copies of the controller's display tuning for this tier.
    public float AlphaCullDistance { get; set; } = 80f;
    public float ShowCullDistance { get; set; } = 120f;
    public int PieceMaxVerts { get; set; } = 20000;
    public int PieceMaxTris { get; set; } = 15000;
    public float showCullDistance => ShowCullDistance;
    public float alphaCullDistance => AlphaCullDistance;
    public int pieceMaxVerts => PieceMaxVerts;
    public int pieceMaxTris => PieceMaxTris;

    /// <summary>Waking: the tier's frame rate, then its quality level.</summary>
    public void ChooseFrameRateAndQuality()
    {
        var s = SettingsFor(GetQualityTier());
        Application.targetFrameRate = s.FrameRate;
        if (s.VSync) Application.vSyncCount = 1;
        ApplyQualityLevel();
    }

    public QualityTier GetQualityTier()
    {
        if (Tier != QualityTier.Fallback) return Tier;
        if (UserSelectedQuality == -1)
        {
            int q;
            // A desktop machine has the power of the best phones and more: the high tier. The
            // processor and memory rule below tells phones apart and means nothing on a desktop.
            if (!Application.isMobile) q = 2;
            else if (Application.deviceModel.ToLowerInvariant().Contains("nexus 7")) q = 1;
            else if (Application.processorCount == 4) q = 2;
            else if (Application.systemMemorySize >= 768) q = 1;
            else q = 0;
            UserSelectedQuality = q;
        }
        Tier = TierFromSaveID(UserSelectedQuality);
        return Tier;
    }

    public static QualityTier TierFromSaveID(int id) => id is >= 0 and <= 2 ? (QualityTier)id : QualityTier.Fallback;

    /// <summary>The settings page's choice: stored, then every display value follows it.</summary>
    public void SetUserQualityFromSaveID(int id)
    {
        UserSelectedQuality = id;
        PlayerPrefs.SetInt(UserSetQualityPref, id);
        PlayerPrefs.Save();
        Tier = TierFromSaveID(id);
        ApplyQualityLevel();
        ComputeTrackDisplayParameters();
        c.Player?.Movement.UpdatePieceDistanceToAdd();
        // The lowest tier never takes the two largest interface sizes.
        c.Run.Screens?.ChooseAtlasBasedOnScreenResolution();
        c.Run.Events?.QualityChanged.Raise(id);
    }

    public void ApplyQualityLevel()
    {
        var s = SettingsFor(GetQualityTier());
        Application.qualityLevel = s.QualityLevel;
        Application.antiAliasing = s.AntiAliasing;
    }

    public int GetDeviceTier() => SettingsFor(GetQualityTier()).DisplayTier;

    public static bool IsDeviceLowEnd() => Application.processorCount != 4 && Application.systemMemorySize < 768;

    public bool LessTrackPieces() => SettingsFor(GetQualityTier()).LessTrackPieces;

    /// <summary>Effective cull distances and mesh limits for this tier.</summary>
    public void ComputeTrackDisplayParameters()
    {
        var s = SettingsFor(GetQualityTier());
        AlphaCullDistance = s.AlphaCullDivisor == 1f ? c.AlphaCullDistance : c.AlphaCullDistance / s.AlphaCullDivisor;
        ShowCullDistance = s.ShowCullScale == 1f ? c.ShowCullDistance : c.ShowCullDistance * s.ShowCullScale;
        PieceMaxVerts = c.PieceMaxVerts * s.MeshScaleNum / s.MeshScaleDen;
        PieceMaxTris = c.PieceMaxTris * s.MeshScaleNum / s.MeshScaleDen;
    }
}
