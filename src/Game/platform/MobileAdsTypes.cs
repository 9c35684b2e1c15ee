namespace Game.Platform;

/// <summary>A banner size: the smart banner (full screen width, height chosen by the SDK) or a fixed size.</summary>
public sealed class AdSize : IEquatable<AdSize>
{
    public static readonly AdSize SmartBanner = new(-1, 0, isSmart: true);

    public static readonly AdSize Banner = new(320, 50, isSmart: false);

    private AdSize(int width, int height, bool isSmart)
    {
        Width = width;
        Height = height;
        IsSmartBanner = isSmart;
    }

    /// <summary>Width in density-independent pixels; -1 for the full width of the smart banner.</summary>
    public int Width { get; }

    /// <summary>Height in density-independent pixels; 0 when the SDK chooses it.</summary>
    public int Height { get; }

    public bool IsSmartBanner { get; }

    public bool Equals(AdSize? other) => other is not null && other.Width == Width && other.Height == Height && other.IsSmartBanner == IsSmartBanner;

    public override bool Equals(object? obj) => Equals(obj as AdSize);

    public override int GetHashCode() => HashCode.Combine(Width, Height, IsSmartBanner);

    public override string ToString() => IsSmartBanner ? "SmartBanner" : $"{Width}x{Height}";
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    /// <summary>Centred on the bottom edge.</summary>
    Bottom,
}

/// <summary>Data of a failed load: the SDK's message text.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) => Message = message;

    public string Message { get; }
}

/// <summary>Data of an earned reward.</summary>
public sealed class RewardEventArgs : EventArgs
{
    public RewardEventArgs(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }

    public double Amount { get; }
}
