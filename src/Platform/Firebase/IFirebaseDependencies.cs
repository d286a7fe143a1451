namespace Erasewise.Platform.Firebase;

/// <summary>The start-up check of Firebase and its default app.</summary>
public interface IFirebaseDependencies
{
    /// <summary>Checks (and on a phone, repairs) what Firebase needs; the task gives the result.</summary>
    Task<DependencyStatus> CheckAndFixAsync();

    /// <summary>The default app; asking for it creates it.</summary>
    FirebaseApp DefaultInstance { get; }
}

/// <summary>The default Firebase app: nothing is read from it beyond its existence.</summary>
public sealed class FirebaseApp
{
    public FirebaseApp(string name) => Name = name;

    public string Name { get; }
}
