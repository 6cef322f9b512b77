namespace Furrow.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class Options
{
    public bool Help { get; set; }
    public bool Version { get; set; }
    public bool Check { get; set; }
    public string? CheckDir { get; set; }

    public bool ConfigureTraffic { get; set; }
    public string? DataDir { get; set; }
    public string? ContentDir { get; set; }
    public string? Scene { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool FullScreen { get; set; }
    public int? Frames { get; set; }
    public double? Seconds { get; set; }
    public string? Screenshot { get; set; }
    public string? RecordAudio { get; set; }
    public string? InputScript { get; set; }
    public bool Uncapped { get; set; }
    public bool Stats { get; set; }

    /// <summary>Mode to select before the first scene loads (0 traditional, 1 modern).</summary>
    public int? Mode { get; set; }

    /// <summary>Level to select, as the menu numbers them (1 is the first).</summary>
    public int? Level { get; set; }

    /// <summary>The autopilot plays the chosen level by its guides.</summary>
    public bool Autoplay { get; set; }

    /// <summary>No window, no sound device: the fixed 1/60 s clock as fast as the machine allows.</summary>
    public bool Headless { get; set; }

    /// <summary>Autoplay every authored level of both modes in turn.</summary>
    public bool All { get; set; }

    /// <summary>Where the autopilot writes its inputs as an input script.</summary>
    public string? WriteScript { get; set; }
}
