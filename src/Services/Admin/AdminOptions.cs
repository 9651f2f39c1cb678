namespace Blokari.Services.Admin;

/// <summary>The "Admin" section: the operator password's hash and how wrong passwords are slowed down.</summary>
public sealed class AdminOptions
{
    /// <summary>"pbkdf2-sha256$iterations$salt$hash"; empty switches the admin API off.</summary>
    public string PasswordHash { get; set; } = "";

    public SignInThrottleOptions SignIn { get; set; } = new();
}

/// <summary>"Admin:SignIn": per-address delays after wrong passwords, then a lock-out.</summary>
public sealed class SignInThrottleOptions
{
    /// <summary>Wait after the first wrong password; it doubles with every further one.</summary>
    public double FirstDelaySeconds { get; set; } = 1;

    /// <summary>The longest wait between two attempts before the lock-out.</summary>
    public double MaxDelaySeconds { get; set; } = 30;

    /// <summary>Wrong passwords in a row from one address that lock it out.</summary>
    public int LockoutFailures { get; set; } = 10;

    /// <summary>How long a locked-out address is refused, even with the right password.</summary>
    public double LockoutMinutes { get; set; } = 15;

    /// <summary>
    /// How long a refused attempt (an address that must wait) is held before its answer, at most its wait: a
    /// client that hammers gets one answer a second per connection instead of thousands, at the cost of a timer.
    /// </summary>
    public double RefusalDelaySeconds { get; set; } = 1;

    /// <summary>Password hashes computed at once at most (0: a quarter of the processors, at least one).</summary>
    public int ConcurrentHashes { get; set; }

    internal void Check()
    {
        if (FirstDelaySeconds < 0 || MaxDelaySeconds < FirstDelaySeconds)
            throw new InvalidOperationException("\"Admin:SignIn:FirstDelaySeconds\" must be 0 or more and at most \"Admin:SignIn:MaxDelaySeconds\".");
        if (LockoutFailures < 1 || LockoutMinutes < 0)
            throw new InvalidOperationException("\"Admin:SignIn:LockoutFailures\" must be 1 or more and \"Admin:SignIn:LockoutMinutes\" 0 or more.");
        if (RefusalDelaySeconds is < 0 or > 30)
            throw new InvalidOperationException("\"Admin:SignIn:RefusalDelaySeconds\" must be 0 to 30.");
        if (ConcurrentHashes < 0)
            throw new InvalidOperationException("\"Admin:SignIn:ConcurrentHashes\" must be 0 or more.");
    }
}
