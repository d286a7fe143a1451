/// <summary>One problem found in a level template, naming the file and the object.</summary>
public sealed record TemplateFinding(bool IsError, string File, string? ObjectId, string Message)
{
    public override string ToString() => $"{File}: {(ObjectId != null ? "object '" + ObjectId + "': " : "")}{Message}";
}
