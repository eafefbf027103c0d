/*
 * Loading and visibility are separate calls, so hiding a banner needs no reload.
 */
namespace Blockhaven.Platform.Ads;

public interface IBannerView
{
    void Load();
    void Show();
    void Hide();
}
