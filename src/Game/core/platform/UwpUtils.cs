/// <summary>Product constants of the store build for another platform; on this one the device is neither mobile nor desktop.</summary>
public static class UwpUtils
{
    public const string PRODUCT_CODE = "KVRDIG";
    public const string EXE_NAME = PRODUCT_CODE + ".exe";
    public const string LOG_TAG = "[UwpUtils] ";

    public static bool _pIsDeviceMobile => false;

    public static bool _pIsDeviceDesktop => false;
}
