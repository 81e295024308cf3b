{ "name": "R/FlatColor" }
