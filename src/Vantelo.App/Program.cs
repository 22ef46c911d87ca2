System.Console.WriteLine("Vantelo Poker");
