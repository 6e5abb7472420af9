System.Console.WriteLine("Kestrelmoor");
