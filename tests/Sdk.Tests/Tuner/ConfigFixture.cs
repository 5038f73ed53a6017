/*
 * Holds one valid Tuner configuration as text, which the fuzz test parses and then damages. It
 * mixes value kinds on purpose: numbers, an object, a boolean written as a string, and null for a
 * description and a percentage. Members removed from this text are no longer reached by the
 * mutations, so additions are safer than cuts.
 */
namespace Hordekeep.Sdk.Tests.Tuner;

/// <summary>
/// The parameter first_inter_level refers to both conditions. For a tablet with app version 1.4 or
/// later and three completed levels both fit, and the value is 9 and not 5, since priority 1 comes
/// before 2.
/// </summary>
internal static class ConfigFixture
{
    /// <summary>A document that uses every member: conditions by segment and event, an experiment with two variants.</summary>
    public const string Document = """
        {
          "remote_config": {
            "parameters": [
              {"id": 1, "key": "first_inter_level", "value": 2, "description": "levels before ads",
               "conditions": [{"condition_id": 3, "value": 5}, {"condition_id": 4, "value": 9}]},
              {"id": 2, "key": "ad_settings", "value": {"inter_timeout": 30, "banner_enable": true}, "description": "",
               "conditions": []},
              {"id": 3, "key": "gain_coin_price", "value": 1, "description": null, "conditions": []},
              {"id": 4, "key": "better_bonus_levels", "value": "true", "description": "", "conditions": []}
            ],
            "conditions": [
              {"id": 3, "name": "tablets", "priority": 2,
               "segments": [{"id": 1, "type": "string", "value": ["tablet"], "option": "device_type", "condition": "="}],
               "performed_events": []},
              {"id": 4, "name": "veterans", "priority": 1,
               "segments": [{"id": 2, "type": "version", "value": ["1.4"], "option": "app_version", "condition": ">="}],
               "performed_events": [{"id": 1, "name": "level_completed", "count": 3, "condition": ">="}]}
            ]
          },
          "experiments": [
            {"id": 7, "name": "coin price", "description": "", "status": "running", "new_users_only": false, "percentage": 100,
             "variants": [
               {"id": 71, "name": "cheap", "percentage": 50, "parameters": [{"key": "gain_coin_price", "value": 2, "use_default_value": false}]},
               {"id": 72, "name": "rich", "percentage": null, "parameters": [{"key": "gain_coin_price", "value": 5, "use_default_value": false}]}
             ],
             "segments": [], "performed_events": []}
          ]
        }
        """;
}
