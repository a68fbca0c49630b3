Console.WriteLine("Haulbay");
