{ "name": "R/Outline" }
