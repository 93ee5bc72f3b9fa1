namespace Quadfall.Content.Sound;

public static class SoundCatalog
{
    public static int WriteAll(string dir) => 0;
}
