{ "name": "R/Character" }
