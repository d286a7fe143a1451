/// <summary>Stand-in until the remote-config store lands: the two level-order keys.</summary>
public class RemoteKeys
{
    const string Suffix = "_7259";

    public static readonly string Level_QM = nameof(Level_QM) + Suffix;
    public static readonly string Level_Chapter_QM = nameof(Level_Chapter_QM) + Suffix;
}
