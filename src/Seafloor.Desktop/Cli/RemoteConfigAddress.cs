using Seafloor.Services.RemoteConfig;

namespace Seafloor.Desktop.Cli;

/// <summary>The remote-config address from <c>--remote-config</c> or, failing that, the environment.</summary>
public static class RemoteConfigAddress
{
    public const string EnvironmentVariable = "SEAFLOOR_REMOTE_CONFIG";

    public static Uri? Parse(string value) =>
        Uri.TryCreate(value.Trim(), UriKind.Absolute, out var uri) && HttpRemoteConfigService.IsWebAddress(uri) ? uri : null;

    /// <summary>One line naming what is wrong with <paramref name="value"/>, or null when it is a usable address.</summary>
    public static string? Problem(string? value, string source) =>
        value is null || Parse(value) is not null
            ? null
            : $"{source} must be an http:// or https:// address, not {TextExcerpt.Of(value, 80)}";

    /// <summary>The environment's address; an empty variable counts as unset.</summary>
    public static string? FromEnvironment() =>
        Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } value && value.Trim().Length > 0 ? value : null;
}
