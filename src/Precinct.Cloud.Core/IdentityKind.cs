namespace Precinct.Cloud.Core;

/// <summary>The ways a player reaches an account: the device, the social sign-in, and the two
/// platform sign-ins.</summary>
public enum IdentityKind
{
    Device,
    Social,
    PlatformIos,
    PlatformAndroid,
}
