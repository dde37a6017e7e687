namespace Platform.Text;

/// <summary>A font file that passed its checks, and the bytes that were checked: the atlas renders exactly these.</summary>
public sealed record FontSource(string Path, byte[] Bytes);
