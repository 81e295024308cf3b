{ "name": "R/Unlit/Color" }
