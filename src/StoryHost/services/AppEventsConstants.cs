/*
 * Holds string constants for app events: event names, the parameter names that can go with them
 * and two flag values, with no logic or state. A constant can be renamed in C# without effect on
 * what is reported, but changing its text changes the reported name. Being const, the values are
 * copied into the assemblies that use them, so those must be rebuilt after a change.
 */
namespace CorvaneMobileSDK;

/// <summary>The social network's standard app-event and parameter names; nothing in the game sends them.</summary>
public static class AppEventsConstants
{
    public const string EventNameActivatedApp = "fb_mobile_activate_app";
    public const string EventNameCompletedRegistration = "fb_mobile_complete_registration";
    public const string EventNameCompletedTutorial = "fb_mobile_tutorial_completion";
    public const string EventNameAchievedLevel = "fb_mobile_level_achieved";
    public const string EventNameUnlockedAchievement = "fb_mobile_achievement_unlocked";
    public const string EventNameInitiatedCheckout = "fb_mobile_initiated_checkout";
    public const string EventNameAddedToCart = "fb_mobile_add_to_cart";
    public const string EventNameSpentCredits = "fb_mobile_spent_credits";
    public const string EventNamePurchased = "fb_mobile_purchase";
    public const string EventNameSearched = "fb_mobile_search";
    public const string EventNameViewedContent = "fb_mobile_content_view";
    public const string ParameterNameCurrency = "fb_currency";
    public const string ParameterNameContentType = "fb_content_type";
    public const string ParameterNameContentID = "fb_content_id";
    public const string ParameterNameLevel = "fb_level";
    public const string ParameterNameNumItems = "fb_num_items";
    public const string ParameterNameSuccess = "fb_success";
    /// <summary>
    /// Flags travel as text, so yes is the string "1", not a number or a bool.
    /// </summary>
    public const string ParameterValueYes = "1";
    public const string ParameterValueNo = "0";
}
