namespace Desktop;

/// <summary>A problem that ends the program with exit status 1; its message is the one line the user sees.</summary>
public sealed class FatalException(string message) : Exception(message);
