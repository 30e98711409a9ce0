/*
 * Holds event-name strings as compile-time constants, with no state or logic, so code can name an
 * event by constant instead of retyping the literal.
 */
namespace CardClient.Net.AccountSdk;

/// <summary>The names of the social network's app events.</summary>
public static class OvFBAppEventName
{
    public const string Rated = "fb_mobile_rate";
    public const string Purchased = "fb_mobile_purchase";
    public const string InitiatedCheckout = "fb_mobile_initiated_checkout";
    public const string Searched = "fb_mobile_search";
    /// <summary>
    /// The words change order between constant and value, ViewedContent against "content_view", so
    /// a value can't be worked out from its constant's name; UnlockedAchievement and AchievedLevel
    /// are turned round in the same way.
    /// </summary>
    public const string ViewedContent = "fb_mobile_content_view";
    public const string UnlockedAchievement = "fb_mobile_achievement_unlocked";
    public const string SpentCredits = "fb_mobile_spent_credits";
    public const string AddedPaymentInfo = "fb_mobile_add_payment_info";
    public const string ActivatedApp = "fb_mobile_activate_app";
    public const string AchievedLevel = "fb_mobile_level_achieved";
    public const string AddedToCart = "fb_mobile_add_to_cart";
    public const string CompletedTutorial = "fb_mobile_tutorial_completion";
    public const string CompletedRegistration = "fb_mobile_complete_registration";
    public const string AddedToWishlist = "fb_mobile_add_to_wishlist";
}
