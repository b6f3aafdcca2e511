namespace Ravido.ZelkoSDKCore;

internal static class SdkInfo
{
    public const string Name = "ZelkoSDKCore";
}
