/*
 * Holds parameter-key strings as compile-time constants; they start with "fb_" alone, without the
 * "mobile_" that follows it in the event names.
 */
namespace CardClient.Net.AccountSdk;

/// <summary>The parameter names of the social network's app events.</summary>
public static class OvFBAppEventParameterName
{
    /// <summary>
    /// The compiler copies a const into the code that uses it, so after a value changes, dependent
    /// assemblies must be rebuilt.
    /// </summary>
    public const string PaymentInfoAvailable = "fb_payment_info_available";
    public const string NumItems = "fb_num_items";
    public const string RegistrationMethod = "fb_registration_method";
    public const string Success = "fb_success";
    public const string SearchString = "fb_search_string";
    public const string MaxRatingValue = "fb_max_rating_value";
    public const string ContentType = "fb_content_type";
    public const string ContentID = "fb_content_id";
    public const string Currency = "fb_currency";
    public const string Level = "fb_level";
    public const string Description = "fb_description";
}
