namespace FourBanners.Engine;

/// <summary>The three kinds of value a settings key can hold. The numbers are written to the settings file.</summary>
public enum SettingsValueKind : byte
{
    Int = 1,
    Float = 2,
    Text = 3,
}

/// <summary>
/// One stored value without boxing: a kind, the raw 32 bits of an int or float, or a text.
/// Floats are kept and compared by their bits, so NaN and -0 survive a save unchanged.
/// </summary>
internal readonly struct StoredValue : IEquatable<StoredValue>
{
    private StoredValue(SettingsValueKind kind, int bits, string? text)
    {
        Kind = kind;
        Bits = bits;
        Text = text;
    }

    public SettingsValueKind Kind { get; }
    public int Bits { get; }
    public string? Text { get; }

    public static StoredValue OfInt(int value) => new(SettingsValueKind.Int, value, null);
    public static StoredValue OfFloat(float value) => new(SettingsValueKind.Float, BitConverter.SingleToInt32Bits(value), null);
    public static StoredValue OfText(string value) => new(SettingsValueKind.Text, 0, value);

    public float FloatValue => BitConverter.Int32BitsToSingle(Bits);

    public object Boxed => Kind switch
    {
        SettingsValueKind.Int => Bits,
        SettingsValueKind.Float => FloatValue,
        _ => Text!,
    };

    public bool Equals(StoredValue other) =>
        Kind == other.Kind && Bits == other.Bits && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is StoredValue v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Kind, Bits, Text);
}
