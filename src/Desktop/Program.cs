Console.WriteLine("Orchard Archer");
