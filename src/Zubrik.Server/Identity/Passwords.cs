using Microsoft.AspNetCore.Identity;

namespace Zubrik.Server.Identity;

/// <summary>Password hashing through ASP.NET Core's hasher (salted PBKDF2, versioned so the work can rise later).</summary>
internal sealed class Passwords
{
    public const int MinLength = 8;
    public const int MaxLength = 128;

    private static readonly object Owner = new();
    private readonly PasswordHasher<object> hasher = new();
    private readonly Lazy<string> unusedHash;

    public Passwords() => unusedHash = new Lazy<string>(() => hasher.HashPassword(Owner, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16))));

    public static bool IsAcceptable(string password) => password.Length is >= MinLength and <= MaxLength && !password.Any(char.IsControl);

    public string Hash(string password) => hasher.HashPassword(Owner, password);

    public PasswordVerificationResult Verify(string hash, string password) => hasher.VerifyHashedPassword(Owner, hash, password);

    /// <summary>Does the same work as a real check, so an unknown e-mail answers no faster than a wrong password.</summary>
    public void VerifyNobody(string password) => hasher.VerifyHashedPassword(Owner, unusedHash.Value, password);
}
