// The clue enums are nested in Item; these aliases let game code name them at namespace level.
global using ColorItemType = Crowdscope.Game.Item.ColorItemType;
global using ScopeType = Crowdscope.Game.Item.ScopeType;
