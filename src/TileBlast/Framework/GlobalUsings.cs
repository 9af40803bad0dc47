// The game's Timer is the timer service, not the thread-pool timer of the implicit System.Threading import.
global using Timer = TileBlast.Framework.Timers.Timer;
