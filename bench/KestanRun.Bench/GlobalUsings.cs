// The game's subsystems, one namespace per folder.
global using KestanRun.Cameras;
global using KestanRun.Config;
global using KestanRun.Content;
global using KestanRun.Content.Character;
global using KestanRun.Content.Track;
global using KestanRun.Flow;
global using KestanRun.Input;
global using KestanRun.Profile;
global using KestanRun.Runner;
global using KestanRun.Services;
global using KestanRun.Tools;
global using KestanRun.Track;
global using KestanRun.Track.Catalog;
global using KestanRun.UI;
