// What nearly every file of the game reads; a file adds only what is particular to it.
global using System.Numerics;
global using Ridevale.Platform;
global using Ridevale.Platform.UI;
global using Ridevale.Game.Core;
global using Ridevale.Game.Services;
global using Ridevale.Game.City;
global using Ridevale.Game.Rewards;
global using Ridevale.Game.Scenes.Kit;
